using System.Globalization;
using System.Text;

namespace Tarnwick.Bench;

public sealed class BenchArgumentException : Exception
{
    public BenchArgumentException(string message) : base(message) { }
}

/// <summary>The options after the scenario name: <c>--name value</c> pairs.</summary>
public sealed class BenchArgs
{
    private readonly string[] _args;

    public BenchArgs(string[] args) => _args = args;

    /// <summary>The integer after <paramref name="option"/>, or the fallback when the option is absent.</summary>
    public int Int(string option, int fallback, int min, int max)
    {
        for (var i = 0; i < _args.Length; i++)
        {
            if (!string.Equals(_args[i], option, StringComparison.Ordinal)) continue;
            if (i + 1 >= _args.Length) throw new BenchArgumentException($"{option} needs a number.");
            if (!int.TryParse(_args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
            {
                throw new BenchArgumentException($"{option} takes a whole number from {min} to {max}, not \"{_args[i + 1]}\".");
            }

            return v;
        }

        return fallback;
    }

    /// <summary>The word after <paramref name="option"/>, one of <paramref name="allowed"/>, or the fallback when the option is absent.</summary>
    public string Choice(string option, string fallback, params string[] allowed)
    {
        for (var i = 0; i < _args.Length; i++)
        {
            if (!string.Equals(_args[i], option, StringComparison.Ordinal)) continue;
            if (i + 1 >= _args.Length || Array.IndexOf(allowed, _args[i + 1]) < 0)
            {
                throw new BenchArgumentException($"{option} takes one of {string.Join(", ", allowed)}.");
            }

            return _args[i + 1];
        }

        return fallback;
    }

    /// <summary>The text after <paramref name="option"/>, or null when the option is absent.</summary>
    public string? Text(string option)
    {
        for (var i = 0; i < _args.Length; i++)
        {
            if (!string.Equals(_args[i], option, StringComparison.Ordinal)) continue;
            if (i + 1 >= _args.Length) throw new BenchArgumentException($"{option} needs a value.");
            return _args[i + 1];
        }

        return null;
    }

    /// <summary>True when the switch <paramref name="option"/> (an option without a value) is given.</summary>
    public bool Flag(string option) => Array.IndexOf(_args, option) >= 0;

    /// <summary>Fails on options the scenario does not know, so a typo does not silently measure the default.</summary>
    public void RejectUnknown(params string[] known) => RejectUnknownWithFlags([], known);

    /// <summary>As <see cref="RejectUnknown"/>, for a scenario that also takes switches without a value.</summary>
    public void RejectUnknownWithFlags(string[] flags, params string[] known)
    {
        for (var i = 0; i < _args.Length; i++)
        {
            if (Array.IndexOf(flags, _args[i]) >= 0) continue;
            if (Array.IndexOf(known, _args[i]) < 0)
            {
                var all = new List<string>(known);
                all.AddRange(flags);
                throw new BenchArgumentException($"unknown option \"{_args[i]}\"; this scenario takes {string.Join(", ", all)}.");
            }

            i++; // its value
        }
    }
}

/// <summary>Frame-time statistics and the closing name=value line.</summary>
public static class BenchReport
{
    public static double Mean(double[] values)
    {
        if (values.Length == 0) return 0;
        var sum = 0.0;
        foreach (var v in values) sum += v;
        return sum / values.Length;
    }

    /// <summary>The value below which <paramref name="percent"/>% of the samples fall (nearest rank).</summary>
    public static double Percentile(double[] values, double percent)
    {
        if (values.Length == 0) return 0;
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(percent / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public static string Number(double v, int decimals = 3) => v.ToString("F" + decimals, CultureInfo.InvariantCulture);

    public static string Line(params (string Name, string Value)[] pairs)
    {
        var sb = new StringBuilder();
        foreach (var (name, value) in pairs)
        {
            if (sb.Length > 0) sb.Append(' ');
            sb.Append(name).Append('=').Append(value);
        }

        return sb.ToString();
    }
}
