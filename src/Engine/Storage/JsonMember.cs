using System.Reflection;
using System.Text.Json;

namespace Halvane.Engine;

/// <summary>One public field as <see cref="JsonFields"/> sees it: its name, written once, and its type.</summary>
internal sealed class JsonMember
{
    public JsonMember(FieldInfo field)
    {
        Field = field;
        Name = JsonEncodedText.Encode(field.Name, JsonShape.Encoder);
    }

    public FieldInfo Field { get; }

    public JsonEncodedText Name { get; }
}
