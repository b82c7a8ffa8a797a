using System.Text;

namespace Sizzle.Engine.Diagnostics;

/// <summary>
/// Keeps log lines printable: control characters that came from outside (a file, a name) would
/// otherwise reach the terminal as escape sequences. Line breaks and tabs stay, as multi-line
/// entries such as stack traces use them.
/// </summary>
public static class LogText
{
    public static string Escape(string text)
    {
        int first = -1;
        for (int i = 0; i < text.Length; i++)
        {
            if (NeedsEscape(text[i], keepLayout: false))
            {
                first = i;
                break;
            }
        }
        if (first < 0) return text;
        var sb = new StringBuilder(text.Length + 16);
        sb.Append(text, 0, first);
        for (int i = first; i < text.Length; i++) Append(sb, text[i], keepLayout: false);
        return sb.ToString();
    }

    /// <summary>Like <see cref="Escape"/> but keeps line breaks and tabs.</summary>
    public static string EscapeKeepingLayout(string text)
    {
        bool any = false;
        foreach (char c in text)
        {
            if (NeedsEscape(c, keepLayout: true))
            {
                any = true;
                break;
            }
        }
        if (!any) return text;
        var sb = new StringBuilder(text.Length + 16);
        foreach (char c in text) Append(sb, c, keepLayout: true);
        return sb.ToString();
    }

    private static bool NeedsEscape(char c, bool keepLayout)
    {
        if (keepLayout && (c == '\n' || c == '\t')) return false;
        return c < 0x20 || c == 0x7f || (c >= 0x80 && c <= 0x9f);
    }

    private static void Append(StringBuilder sb, char c, bool keepLayout)
    {
        if (NeedsEscape(c, keepLayout)) sb.Append("\\u").Append(((int)c).ToString("x4"));
        else sb.Append(c);
    }
}
