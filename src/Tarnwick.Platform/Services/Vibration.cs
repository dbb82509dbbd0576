namespace Tarnwick.Platform;

/// <summary>The three pulses a device is asked for, from the lightest to the strongest.</summary>
public enum VibrationStrength
{
    /// <summary>A light, very short tick.</summary>
    Tiny,

    /// <summary>The device's ordinary buzz: moderate, and the longest of the three.</summary>
    Medium,

    /// <summary>A strong, short knock.</summary>
    Large,
}

/// <summary>The device's rumble. One call is one pulse; a device without a motor ignores it.</summary>
public interface IVibration
{
    void Pulse(VibrationStrength strength);
}

/// <summary>No motor: every pulse is dropped.</summary>
public sealed class NullVibration : IVibration
{
    public static readonly NullVibration Instance = new();

    public void Pulse(VibrationStrength strength)
    {
    }
}

/// <summary>Keeps every pulse asked for, in order, so a test can tell what the game asked for.</summary>
public sealed class RecordingVibration : IVibration
{
    private readonly List<VibrationStrength> _pulses = new();

    public IReadOnlyList<VibrationStrength> Pulses => _pulses;

    public void Pulse(VibrationStrength strength) => _pulses.Add(strength);

    /// <summary>How many pulses of <paramref name="strength"/> were asked for.</summary>
    public int CountOf(VibrationStrength strength)
    {
        var n = 0;
        for (var i = 0; i < _pulses.Count; i++)
        {
            if (_pulses[i] == strength) n++;
        }

        return n;
    }

    public void Clear() => _pulses.Clear();
}
