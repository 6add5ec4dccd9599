/*
 * Checks SectionSettings against the preference store of a test world, and the JSON text of the
 * saved records. The host must be created first, because the static settings read and write
 * through its world's Prefs.
 */
using Halvane.Engine;
using Halvane.Testing;
using Xunit;

namespace Halvane.Caddow.Tests;

public class SettingsTests
{
    [Fact]
    public void Fresh_store_gives_the_defaults()
    {
        using var host = TestHost.Create();
        Assert.False(SectionSettings.HasUserData());
        Assert.False(SectionSettings.HasLevelData());
        Assert.Equal("", SectionSettings.UserData);
        Assert.True(SectionSettings.SoundEnable);
        Assert.True(SectionSettings.MusicEnable);
        Assert.False(SectionSettings.HasRate);
        Assert.Equal(180f, SectionSettings.OptionPosY);
        Assert.Equal("English", SectionSettings.CurrentLanguage);
        Assert.False(SectionSettings.HasWatchedStory(0));
        Assert.False(SectionSettings.HasWatchedStory(12));
    }

    [Fact]
    public void Booleans_are_the_integers_one_and_zero()
    {
        using var host = TestHost.Create();
        Prefs prefs = host.World.Prefs;

        SectionSettings.SoundEnable = false;
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, prefs.GetInt("SoundEnable", -1));
        Assert.False(SectionSettings.SoundEnable);

        prefs.SetInt("MusicEnable", 2); // anything but 1 reads false
        Assert.False(SectionSettings.MusicEnable);

        SectionSettings.HasRate = true;
        Assert.Equal(1, prefs.GetInt("RateKey", -1));

        SectionSettings.SetWatchedStory(12);
        Assert.Equal(1, prefs.GetInt("StoryIntro_12", -1));
        Assert.True(SectionSettings.HasWatchedStory(12));
        // The story id is part of the key, so marking 12 must not mark 1, although its digits
        // begin with 1.
        Assert.False(SectionSettings.HasWatchedStory(1));
    }

    [Fact]
    public void Level_data_json_round_trips()
    {
        var data = new LevelData(40) { LastProcessing = 3, Current = 3, LastWin = 2, MaxStageIndex = 44, playedStageIndex = 44 };
        const string text = "{\"LastProcessing\":3,\"Current\":3,\"LastWin\":2,\"Count\":40,\"MaxStageIndex\":44,\"playedStageIndex\":44}";
        // The exact text is compared, so renaming or reordering the members of LevelData fails
        // here. A renamed member would also no longer match records already saved.
        Assert.Equal(text, JsonFields.ToJson(data));
        var back = JsonFields.FromJson<LevelData>(text);
        Assert.Equal((3, 3, 2, 40, 44, 44), (back.LastProcessing, back.Current, back.LastWin, back.Count, back.MaxStageIndex, back.playedStageIndex));
        Assert.Equal("{\"failCount\":0,\"appOpenCount\":0}", JsonFields.ToJson(new UserData()));
    }
}
