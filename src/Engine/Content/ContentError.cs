namespace Halvane.Engine;

/// <summary>One problem found in a content file: where it is (file, line, object path) and what is wrong.</summary>
public sealed class ContentError
{
    /// <summary>Creates an error record; <paramref name="line"/> is 1-based, 0 when the problem has no line.</summary>
    public ContentError(string file, int line, string objectPath, string message)
    {
        File = file;
        Line = line;
        ObjectPath = objectPath;
        Message = message;
    }

    /// <summary>The file as shown to the designer, e.g. <c>content/Scenes/Main.yaml</c>.</summary>
    public string File { get; }

    /// <summary>1-based line of the offending node; 0 when the whole file is concerned.</summary>
    public int Line { get; }

    /// <summary>Path of the object being built ("Canvas/Menu/Play"); empty outside any object.</summary>
    public string ObjectPath { get; }

    /// <summary>What is wrong, in the designer's terms.</summary>
    public string Message { get; }

    /// <summary>The one-line form <c>file:line: path: message</c> used by the log and the check command.</summary>
    public override string ToString()
    {
        string where = Line > 0 ? $"{File}:{Line}" : File;
        return ObjectPath.Length > 0 ? $"{where}: {ObjectPath}: {Message}" : $"{where}: {Message}";
    }
}
