namespace Tarnwick;

/// <summary>
/// Something kept in the preference store that must outlive the level wipe: a setting, a currency,
/// the level number. <see cref="SaveManager.Clear"/> captures every kept value, wipes the store and
/// writes every value back, all in the same frame, so the store's one commit per frame holds the
/// wipe and the write-backs together.
/// </summary>
public interface ILastingValue
{
    /// <summary>Just before the wipe: read what must come back (from memory or from the store).</summary>
    void Capture();

    /// <summary>Right after the wipe: write it back. Never raises the owner's change events.</summary>
    void Restore();
}

/// <summary>A lasting value made of two callbacks; made once by the owner, never per frame.</summary>
public sealed class LastingValue : ILastingValue
{
    private readonly Action? _capture;
    private readonly Action _restore;

    /// <param name="restore">Writes the value back after the wipe.</param>
    /// <param name="capture">Reads it before the wipe; null when the owner holds it in memory already.</param>
    public LastingValue(Action restore, Action? capture = null)
    {
        _restore = restore ?? throw new ArgumentNullException(nameof(restore));
        _capture = capture;
    }

    public void Capture() => _capture?.Invoke();

    public void Restore() => _restore();
}
