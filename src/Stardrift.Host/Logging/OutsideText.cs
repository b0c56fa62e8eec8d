using System.Globalization;
using System.Text;

namespace Stardrift.Host.Logging;

/// <summary>
/// Text that came from outside the game (file contents, key names, messages that quote them) made safe for one log
/// line: control characters escaped, so it can never start a line of its own, and cut short.
/// </summary>
public static class OutsideText
{
    /// <summary>How many characters of outside text a log line quotes.</summary>
    public const int QuotedLength = 60;

    /// <summary>The text in single quotes, escaped and cut to <paramref name="max"/> characters.</summary>
    public static string Quote(string? text, int max = QuotedLength)
    {
        if (text == null) return "(none)";
        var sb = new StringBuilder(Math.Min(text.Length, max) + 16);
        sb.Append('\'');
        Escape(sb, text, max);
        sb.Append('\'');
        return sb.ToString();
    }

    /// <summary>A whole line made safe: no control characters, at most <paramref name="max"/> characters.</summary>
    public static string Line(string line, int max)
    {
        bool clean = line.Length <= max;
        for (int i = 0; clean && i < line.Length; i++)
            if (char.IsControl(line[i])) clean = false;
        if (clean) return line;
        var sb = new StringBuilder(Math.Min(line.Length, max) + 32);
        Escape(sb, line, max);
        return sb.ToString();
    }

    private static void Escape(StringBuilder sb, string text, int max)
    {
        int shown = Math.Min(text.Length, max);
        for (int i = 0; i < shown; i++)
        {
            char c = text[i];
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\\': sb.Append("\\\\"); break;
                case '\'': sb.Append("\\'"); break;
                default:
                    if (char.IsControl(c) || char.IsSurrogate(c) && !IsWholePair(text, i, shown))
                        sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        if (text.Length > shown)
            sb.Append(CultureInfo.InvariantCulture, $"… ({text.Length} characters)");
    }

    private static bool IsWholePair(string text, int i, int end) =>
        char.IsHighSurrogate(text[i]) ? i + 1 < end && char.IsLowSurrogate(text[i + 1])
        : i > 0 && char.IsHighSurrogate(text[i - 1]);
}
