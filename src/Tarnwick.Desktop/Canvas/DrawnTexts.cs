using System.Globalization;
using System.Text;
using Tarnwick.Platform;

namespace Tarnwick.Desktop;

/// <summary>
/// The texts of a screenshot's frame, one a line beside the picture: who it is, the box its
/// letters cover, the box it was given, the panel or plate under it (window pixels, Y down) and
/// whether it stands in the world (a tag, a sign) or on the screen.
/// </summary>
internal static class DrawnTexts
{
    public const string Header = "name\tvalue\tletters\tbox\tpanel\tspace";

    public static void Write(string path, List<DrawnText> texts, PlatformLog log)
    {
        var sb = new StringBuilder(Header).Append('\n');
        foreach (var t in texts)
        {
            sb.Append(NameOf(t.Text)).Append('\t').Append(Clean(t.Text.Chars.ToString())).Append('\t')
                .Append(Format(t.Letters)).Append('\t').Append(Format(t.Box)).Append('\t')
                .Append(t.Panel is { } p ? Format(p) : "-").Append('\t').Append(t.World ? "world" : "screen").Append('\n');
        }

        try
        {
            File.WriteAllText(path, sb.ToString());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Could not write the texts of the screenshot to '{path}': {ex.Message}");
        }
    }

    private static string NameOf(Text text)
    {
        var parent = text.Transform.Parent;
        return Clean(parent == null ? text.SceneObject.Name : parent.SceneObject.Name + "/" + text.SceneObject.Name);
    }

    private static string Clean(string s) => s.Replace('\t', ' ').Replace('\n', ' ');

    private static string Format(Rect r) => string.Create(CultureInfo.InvariantCulture, $"{r.X:F1},{r.Y:F1},{r.Width:F1},{r.Height:F1}");
}
