/*
 * Compares the warm-up's list of record types with the settings' store methods, then runs the
 * warm-up and asks JsonFields whether each listed type is prepared.
 */
using System.Reflection;
using Halvane.Caddow.App;
using Halvane.Engine;
using Microsoft.Extensions.Logging.Abstractions;
using Xunit;

namespace Halvane.Caddow.Tests;

/// <summary>The start-up warm-up makes the writers of every record the first frames store, so the main thread compiles none.</summary>
public sealed class DesktopWarmUpTests
{
    [Fact]
    public void Every_record_the_settings_store_is_among_those_the_warm_up_prepares()
    {
        // Reflection picks up new Store methods by itself. Single throws if one takes no parameter
        // or several, so such a method fails the test.
        Type[] stored = [.. typeof(SectionSettings).GetMethods(BindingFlags.Public | BindingFlags.Static)
            .Where(m => m.Name.StartsWith("Store", StringComparison.Ordinal))
            .Select(m => m.GetParameters().Single().ParameterType)];

        // Assert.All passes on an empty list, so a renamed prefix would otherwise go unnoticed.
        Assert.NotEmpty(stored);
        Assert.All(stored, record => Assert.Contains(record, DesktopWarmUp.RecordsStoredAtStart));
    }

    [Fact]
    public async Task After_the_warm_up_the_records_stored_at_start_have_their_writers()
    {
        await DesktopWarmUp.Start(new CaddowOptions { ContentDir = Path.Combine(Path.GetTempPath(), "no-content-" + Guid.NewGuid().ToString("N")) }, NullLogger.Instance);

        Assert.All(DesktopWarmUp.RecordsStoredAtStart, record => Assert.True(JsonFields.IsPrepared(record), record.Name));
    }
}
