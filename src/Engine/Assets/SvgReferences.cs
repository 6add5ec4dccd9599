using System.Xml;
using System.Xml.Linq;

namespace Halvane.Engine;

/// <summary>
/// Art is self-contained: an SVG may point only inside itself (<c>href="#id"</c>, <c>url(#id)</c>) or carry
/// data inline (<c>data:</c>). Every other reference (<c>file:///…</c>, <c>http…</c>, a path to another
/// file, a CSS import) could make the SVG library read any file on the machine, so it is refused: the
/// attribute or style rule is dropped and the picture drawn without it. DTDs are refused outright.
/// </summary>
public static class SvgReferences
{
    private static readonly XmlReaderSettings Settings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
    };

    /// <summary>One refused reference: its 1-based line in the file and the text it pointed at.</summary>
    public readonly record struct Refused(int Line, string Reference);

    /// <summary>The external references in <paramref name="svg"/>; throws <see cref="XmlException"/> for a broken file or a DTD.</summary>
    public static List<Refused> Find(Stream svg)
    {
        var doc = Load(svg);
        var found = new List<Refused>();
        Walk(doc, found, remove: false);
        return found;
    }

    /// <summary>
    /// <paramref name="svg"/> with every external reference removed (the same bytes when it has none), and what
    /// was removed; throws <see cref="XmlException"/> for a broken file or a DTD.
    /// </summary>
    public static byte[] Strip(byte[] svg, out List<Refused> refused)
    {
        ArgumentNullException.ThrowIfNull(svg);
        XDocument doc;
        using (var stream = new MemoryStream(svg, writable: false))
        {
            doc = Load(stream);
        }
        refused = [];
        Walk(doc, refused, remove: true);
        if (refused.Count == 0)
        {
            return svg;
        }
        using var output = new MemoryStream();
        doc.Save(output, SaveOptions.DisableFormatting);
        return output.ToArray();
    }

    /// <summary>
    /// True when the raw text of an SVG cannot hold a reference <see cref="Find"/> would refuse, so reading it as
    /// a document can be skipped: no <c>href</c>, no <c>@import</c>, no character or entity reference (which could
    /// spell either), no NUL (a text in another encoding), and every <c>url(</c> in it points inside the file.
    /// The text is a superset of the attribute values and style rules the document has, so false only means
    /// "look properly".
    /// </summary>
    internal static bool CannotRefer(string text) =>
        !text.Contains('&') && !text.Contains('\0') && !text.Contains("href", StringComparison.Ordinal)
        && !text.Contains("@import", StringComparison.OrdinalIgnoreCase) && !HasExternalUrl(text);

    private static XDocument Load(Stream svg)
    {
        using var reader = XmlReader.Create(svg, Settings);
        return XDocument.Load(reader, LoadOptions.SetLineInfo);
    }

    private static void Walk(XDocument doc, List<Refused> found, bool remove)
    {
        foreach (var element in doc.Descendants().ToList())
        {
            foreach (var attribute in element.Attributes().ToList())
            {
                bool isLink = attribute.Name.LocalName == "href";
                if (isLink ? IsExternal(attribute.Value) : HasExternalUrl(attribute.Value))
                {
                    found.Add(new Refused(Line(attribute), attribute.Value));
                    if (remove)
                    {
                        attribute.Remove();
                    }
                }
            }
            if (element.Name.LocalName == "style" && (HasExternalUrl(element.Value) || element.Value.Contains("@import", StringComparison.OrdinalIgnoreCase)))
            {
                found.Add(new Refused(Line(element), element.Value.Trim()));
                if (remove)
                {
                    element.RemoveNodes();
                }
            }
        }
    }

    private static bool IsExternal(string reference)
    {
        string r = reference.Trim();
        return !(r.StartsWith('#') || r.StartsWith("data:", StringComparison.OrdinalIgnoreCase));
    }

    // url(...) in an attribute or a style rule: only url(#id) and data: stay inside the file.
    private static bool HasExternalUrl(string text)
    {
        for (int at = text.IndexOf("url(", StringComparison.OrdinalIgnoreCase); at >= 0; at = text.IndexOf("url(", at + 4, StringComparison.OrdinalIgnoreCase))
        {
            int end = text.IndexOf(')', at);
            string inner = (end < 0 ? text[(at + 4)..] : text[(at + 4)..end]).Trim().Trim('\'', '"');
            if (IsExternal(inner))
            {
                return true;
            }
        }
        return false;
    }

    private static int Line(XObject node) => node is IXmlLineInfo info && info.HasLineInfo() ? info.LineNumber : 0;
}
