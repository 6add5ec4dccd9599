namespace Halvane.Tweening;

/// <summary>Counts and cuts text by visible characters, treating rich-text tags as invisible and whole.</summary>
internal static class RichTextPrefix
{
    /// <summary>Visible characters of <paramref name="text"/>; with <paramref name="rich"/> tags do not count.</summary>
    internal static int VisibleLength(string text, bool rich)
    {
        if (!rich)
        {
            return text.Length;
        }
        var n = 0;
        for (var i = 0; i < text.Length;)
        {
            var tag = TagLength(text, i);
            if (tag > 0)
            {
                i += tag;
                continue;
            }
            n++;
            i++;
        }
        return n;
    }

    /// <summary>
    /// Length of the shortest prefix holding <paramref name="visible"/> visible characters, extended over
    /// the closing tags right after them (a tag is never cut; all of the text once everything is visible).
    /// </summary>
    internal static int PrefixLength(string text, int visible, bool rich)
    {
        if (!rich)
        {
            return Math.Clamp(visible, 0, text.Length);
        }
        var i = 0;
        var seen = 0;
        while (i < text.Length)
        {
            var tag = TagLength(text, i);
            if (tag > 0)
            {
                // Opening tags wait for the character they style; closing tags follow the last one shown.
                if (seen >= visible && text[i + 1] != '/')
                {
                    break;
                }
                i += tag;
                continue;
            }
            if (seen == visible)
            {
                break;
            }
            seen++;
            i++;
        }
        return i;
    }

    /// <summary>Length of the tag starting at <paramref name="i"/> (like <c>&lt;b&gt;</c>, <c>&lt;/color&gt;</c>, <c>&lt;size=40&gt;</c>), or 0 when none starts there.</summary>
    internal static int TagLength(string text, int i)
    {
        if (text[i] != '<' || i + 2 >= text.Length)
        {
            return 0;
        }
        var first = text[i + 1] == '/' ? i + 2 : i + 1;
        if (first >= text.Length || !char.IsAsciiLetter(text[first]))
        {
            return 0;
        }
        for (var j = first + 1; j < text.Length; j++)
        {
            if (text[j] == '>')
            {
                return j - i + 1;
            }
            if (text[j] == '<')
            {
                return 0;
            }
        }
        return 0;
    }
}
