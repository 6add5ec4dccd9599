using Halvane.Engine;
using Xunit;

namespace Halvane.Services.Tests.Localization;

internal static class ContentErrorAssert
{
    /// <summary>Asserts one of <paramref name="problems"/> is at that file and line and says <paramref name="message"/>.</summary>
    public static void Has(IEnumerable<ContentError> problems, string file, int line, string message)
    {
        var all = problems.ToList();
        Assert.True(all.Any(p => p.File == file && p.Line == line && p.Message.Contains(message, StringComparison.Ordinal)),
            $"no problem at {file}:{line} saying '{message}'; found:\n" + string.Join("\n", all));
    }
}
