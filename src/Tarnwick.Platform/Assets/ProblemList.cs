using System.Text;

namespace Tarnwick.Platform;

/// <summary>
/// The problems found in one content file. All are counted, but only the first few are kept, so
/// a file with thousands of faults costs no more memory than one with ten. A kept message quotes
/// no value whole that is longer than <see cref="QUOTED"/> characters: messages quote values with
/// <see cref="Quote"/>, and a longer run in double quotes in one that did not is cut the same way
/// as it is added, so a hostile file cannot make a huge log line.
/// </summary>
public sealed class ProblemList
{
    public const int DEFAULT_SHOWN = 10;

    /// <summary>How many characters of a value or a name a message quotes.</summary>
    public const int QUOTED = 80;

    private const int MAX_FIELDS = 4096;

    /// <summary>A kept message is cut past this length, whatever it holds.</summary>
    private const int MAX_MESSAGE = 1000;

    private readonly List<string> _shown = new();
    private readonly HashSet<string> _fields = new(StringComparer.Ordinal);
    private readonly int _limit;

    public ProblemList(int shown = DEFAULT_SHOWN) => _limit = Math.Max(1, shown);

    /// <summary>Every problem added, shown or not.</summary>
    public int Count { get; private set; }

    /// <summary>The first problems, in the order found.</summary>
    public IReadOnlyList<string> Shown => _shown;

    /// <summary>True once no further message would be kept: callers may count without building text.</summary>
    public bool IsFull => _shown.Count >= _limit;

    /// <summary>The JSON path the first problem is about, e.g. "lands[3].price.amount", when it has one.</summary>
    public string? FirstField { get; private set; }

    /// <summary>The 1-based line of the first problem, when it has one.</summary>
    public int? FirstLine { get; private set; }

    public void Add(string problem, string? field = null, int? line = null)
    {
        Count++;
        if (Count == 1)
        {
            FirstField = field;
            FirstLine = line;
        }

        if (_shown.Count < _limit) _shown.Add(Bounded(problem));
        if (field != null) Mark(field);
    }

    /// <summary>
    /// Whether a fault was found at this field or inside it ("lands[3].cell" after one at
    /// "lands[3].cell[1]"), so a later check can leave a value alone that was never read.
    /// </summary>
    public bool HasFaultAt(string field) => _fields.Contains(field);

    /// <summary>Counts a problem at a field without its text (see <see cref="IsFull"/>).</summary>
    public void Skip(string field)
    {
        Count++;
        Mark(field);
    }

    private void Mark(string field)
    {
        if (_fields.Count >= MAX_FIELDS) return;
        _fields.Add(field);
        for (var i = field.Length - 1; i > 0 && _fields.Count < MAX_FIELDS; i--)
        {
            if (field[i] is '.' or '[') _fields.Add(field[..i]);
        }
    }

    /// <summary>
    /// A value or name for a message: whole up to <see cref="QUOTED"/> characters, else its start
    /// and its length ("'aaaa…' (900000 characters)"), so a hostile file cannot make a huge log line.
    /// </summary>
    public static string Quote(string? text, char mark = '\'')
    {
        var shown = Shorten(text ?? "", out var length);
        return length > QUOTED ? $"{mark}{shown}{mark} ({length} characters)" : $"{mark}{shown}{mark}";
    }

    /// <summary>The message with every run in double quotes longer than <see cref="QUOTED"/> cut, and cut itself past <see cref="MAX_MESSAGE"/>.</summary>
    private static string Bounded(string problem)
    {
        if (problem.Length <= QUOTED + 2) return problem;
        var text = new StringBuilder(Math.Min(problem.Length, MAX_MESSAGE + 1));
        var rest = problem.AsSpan();
        while (text.Length <= MAX_MESSAGE)
        {
            var open = rest.IndexOf('"');
            var close = open < 0 ? -1 : rest[(open + 1)..].IndexOf('"');
            if (close < 0) break;
            // A run already cut by Quote (its start and "…") is left as it is.
            var run = rest.Slice(open + 1, close);
            if (run.Length <= QUOTED + 1) text.Append(rest[..(open + close + 2)]);
            else text.Append(rest[..open]).Append(Quote(run.ToString(), '"'));
            rest = rest[(open + close + 2)..];
        }

        if (text.Length <= MAX_MESSAGE) text.Append(rest[..Math.Min(rest.Length, MAX_MESSAGE + 1 - text.Length)]);
        if (text.Length <= MAX_MESSAGE) return text.ToString();
        text.Length = MAX_MESSAGE;
        return text.Append('…').ToString();
    }

    /// <summary>The text, or its first <see cref="QUOTED"/> characters and "…" when it is longer.</summary>
    public static string Shorten(string text) => Shorten(text, out _);

    internal static string Shorten(string text, out int length)
    {
        length = text.Length;
        if (length <= QUOTED) return text;
        // Never cut between the two halves of a character.
        var cut = char.IsHighSurrogate(text[QUOTED - 1]) ? QUOTED - 1 : QUOTED;
        return string.Concat(text.AsSpan(0, cut), "…");
    }

    /// <summary>Counts a problem whose text is not wanted any more (see <see cref="IsFull"/>).</summary>
    public void Skip() => Count++;

    /// <summary>"first; second; …; and 7990 more problems", or "" when there are none.</summary>
    public override string ToString()
    {
        var text = new StringBuilder();
        foreach (var problem in _shown)
        {
            if (text.Length > 0) text.Append("; ");
            text.Append(problem);
        }

        var more = Count - _shown.Count;
        if (more > 0) text.Append("; and ").Append(more).Append(more == 1 ? " more problem" : " more problems");
        return text.ToString();
    }
}
