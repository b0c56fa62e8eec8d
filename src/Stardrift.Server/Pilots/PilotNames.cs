using System.Globalization;
using System.Text;
using Stardrift.Server.Data;

namespace Stardrift.Server.Pilots;

/// <summary>
/// The rules for a pilot's name: 3 to 20 letters, digits, spaces, dots, dashes and underscores, beginning with a
/// letter or digit, no two spaces in a row. Anything else (control characters, markup, quotes, semicolons) is refused
/// with a sentence that says why, rather than quietly dropped.
/// </summary>
public static class PilotNames
{
    public const int MinLength = 3;
    public const int MaxLength = ScoreDb.MaxNameLength;

    /// <summary>Checks a name; on success <paramref name="name"/> is its normal (composed) form.</summary>
    public static bool TryValidate(string? raw, out string name, out string problem)
    {
        name = "";
        if (string.IsNullOrWhiteSpace(raw))
        {
            problem = "A pilot needs a name.";
            return false;
        }
        if (raw.Length > MaxLength * 4)
        {
            problem = $"The name is too long: at most {MaxLength} characters.";
            return false;
        }
        string n = raw.Normalize(NormalizationForm.FormC);
        for (int i = 0; i < n.Length; i++)
        {
            char c = n[i];
            if (char.IsControl(c) || char.IsSurrogate(c))
            {
                problem = $"The name holds a character that is not allowed (U+{(int)c:X4}): use letters, digits, spaces, dots, dashes and underscores.";
                return false;
            }
            bool allowed = char.IsLetterOrDigit(c) || c is ' ' or '.' or '-' or '_';
            if (!allowed)
            {
                problem = $"The name holds '{c}', which is not allowed: use letters, digits, spaces, dots, dashes and underscores.";
                return false;
            }
        }
        int length = new StringInfo(n).LengthInTextElements;
        if (length < MinLength || length > MaxLength || n.Length > MaxLength)
        {
            problem = $"The name must be {MinLength} to {MaxLength} characters long, not {length}.";
            return false;
        }
        if (!char.IsLetterOrDigit(n[0]) || n[^1] == ' ')
        {
            problem = "The name must begin with a letter or digit and not end with a space.";
            return false;
        }
        if (n.Contains("  ", StringComparison.Ordinal))
        {
            problem = "The name must not hold two spaces in a row.";
            return false;
        }
        name = n;
        problem = "";
        return true;
    }

    /// <summary>The key two names share when they differ only in letter case.</summary>
    public static string Key(string name) => name.ToUpperInvariant();
}
