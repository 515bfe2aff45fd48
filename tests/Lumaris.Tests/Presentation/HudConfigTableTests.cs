/*
 * Tests HudConfigTable, which indexes HUD element configs by id and by group and turns a mixed
 * list of both into a set of element ids. Table builds the common data, and errors are collected
 * through a callback passed to LoadConfig.
 */
using Lumaris.Presentation;
using Xunit;

namespace Lumaris.Tests.Presentation;

public class HudConfigTableTests
{
    private static HudConfigTable Table(List<string> errors)
    {
        var table = new HudConfigTable();
        // "PreGame" is deliberately both an id and a group, which one of the tests relies on.
        foreach (var (id, group) in new[] { ("TopBar", "Top"), ("MissionTablet", "Map"), ("VideoAd", "Map"), ("PreGame", "PreGame") })
            table.LoadConfig(new HUDElementConfig { id = id, hudGroup = group, element = "HUD/" + id }, errors.Add);
        return table;
    }

    [Fact]
    public void GroupAndOneOfItsIdsResolveToEachElementOnce()
    {
        var table = Table(new List<string>());
        var state = new HashSet<string>();
        // "Map" already yields both ids, the set absorbs the repeated "VideoAd", and the unknown
        // name adds nothing.
        table.Resolve(new List<string> { "Map", "VideoAd", "Unknown" }, state);
        Assert.Equal(new[] { "MissionTablet", "VideoAd" }, state.OrderBy(s => s));
    }

    [Fact]
    public void EntryThatIsBothAGroupAndAnIdContributesBoth()
    {
        var table = Table(new List<string>());
        var state = new HashSet<string>();
        table.Resolve(new List<string> { "PreGame" }, state);
        Assert.Equal(new[] { "PreGame" }, state);

        // No error callback is needed here because the id is new.
        table.LoadConfig(new HUDElementConfig { id = "Shop", hudGroup = "PreGame" }, null);
        table.Resolve(new List<string> { "PreGame" }, state);
        Assert.Equal(new[] { "PreGame", "Shop" }, state.OrderBy(s => s));
    }

    [Fact]
    public void DuplicateIdLogsAndTheNewerConfigWinsInItsNewGroup()
    {
        var errors = new List<string>();
        var table = Table(errors);
        var newer = new HUDElementConfig { id = "VideoAd", hudGroup = "Top", element = "HUD/VideoAd2" };
        table.LoadConfig(newer, errors.Add);

        // A single error also shows that the four initial configs loaded without one.
        Assert.Equal(new[] { HudConfigTable.DuplicatedIdError }, errors);
        Assert.Same(newer, table.GetConfig("VideoAd"));
        Assert.Equal(new[] { "TopBar", "VideoAd" }, table.GetGroup("Top"));
        // The older entry has to leave its former group, or "Map" would still show an element that
        // now belongs to "Top".
        Assert.Equal(new[] { "MissionTablet" }, table.GetGroup("Map"));
    }

    [Fact]
    public void NullStateResolvesToNothing()
    {
        // Resolve replaces the set's contents rather than adding to them, so even a null list must
        // remove the stale id.
        var state = new HashSet<string> { "stale" };
        Table(new List<string>()).Resolve(null, state);
        Assert.Empty(state);
    }
}
