/*
 * Tests that the computer level picked on the settings screen is marked, stored, kept over a
 * restart and used by the next table. Marked reads the level from the buttons, Prefs gives the raw
 * stored number, and Services.Settings gives the level after checking it. The first line of the
 * game record shows which level a table was started with.
 */
using Durak.Engine;

namespace Durak.Game.Tests;

public sealed class LevelSettingTests : TableTest
{
    private void OpenSettings()
    {
        // Registers the screens only when they are missing, so the helper works both on a host
        // that has them and on the new one after Restart.
        if (!Host.Runtime.Scenes.Exists(GameScreens.Settings)) GameScreens.Register(Host.Runtime);
        Host.Load(GameScreens.Settings);
        Host.Step();
        Host.ClickObject("TabTable");
        Host.Step();
    }

    /// <summary>The level whose button has the gold look.</summary>
    private Level Marked() => Enum.GetValues<Level>().Single(level =>
        Host.FindObject("ButtonLevel" + level)!.GetComponent<Image>()!.Color == UiKit.Gold);

    [Fact]
    public void The_level_is_normal_until_chosen_then_stored_marked_and_played_by_the_next_table_and_its_record()
    {
        OpenSettings();
        Assert.Equal(Level.Normal, Marked());
        Host.ClickObject("ButtonLevelExpert");
        Assert.Equal(Level.Expert, Marked());
        Assert.Equal(2, Prefs.GetInt(SettingKeys.AiLevel));

        Restart();
        OpenSettings();
        Assert.Equal(Level.Expert, Marked());
        Assert.Equal(LocalizationService.T("LEVEL_EXPERT"), Host.FindObject("ButtonLevelExpert")!.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Value);

        var record = new StringWriter();
        // Set before the table opens, because the start line is written then.
        Services.Record = record;
        OpenTable(2);
        Assert.Equal(Level.Expert, Table.Level);
        Assert.EndsWith(",\"level\":\"expert\"}", record.ToString().Split('\n')[0]);
    }

    [Fact]
    public void A_normal_table_writes_its_start_line_as_before_and_a_stored_level_that_is_no_level_plays_normal_with_a_warning()
    {
        var record = new StringWriter();
        Services.Record = record;
        OpenTable(2);
        Assert.EndsWith("]}", record.ToString().Split('\n')[0]);
        Assert.DoesNotContain("level", record.ToString());

        Prefs.SetInt(SettingKeys.AiLevel, 7);
        // Reading the level is what repairs it: 7 gives Normal and a warning, and the next check
        // finds 1 stored in its place.
        Assert.Equal(Level.Normal, Services.Settings.Level);
        Assert.Contains(Host.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("computer level 7", StringComparison.Ordinal));
        Assert.Equal(1, Prefs.GetInt(SettingKeys.AiLevel));
    }
}
