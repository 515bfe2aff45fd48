/*
 * Checks clocks that run between two real instants and are saved so that they outlive a restart.
 * The tests set clocks through the shared Clocks object, move the fake Time by hand, and read
 * values derived from the current time. A restart is imitated by creating a second
 * QZRealWorldClocks over the same serializer and time.
 */
using Lumaris.Framework;
using Lumaris.Online;
using Xunit;

namespace Lumaris.Tests.Game;

public class RealWorldClocksTests : GameTestBase
{
    /// <summary>
    /// The clock lasts 60 seconds and keeps counting after its end. After 130 seconds, 60 - 130
    /// leaves -70 and progress is 130 / 60 = 2.1667; two full cycles are over, so the third has 10
    /// seconds behind it and 50 to go.
    /// </summary>
    [Theory]
    [InlineData(20, 40, 20, 0.3333, 40, 20)]
    [InlineData(130, -70, 130, 2.1667, 50, 10)]
    [InlineData(59.5, 0.5, 59.5, 0.9917, 0.5, 59.5)]
    public void DerivedValuesFollowTheWallClock(double after, double remaining, double elapsed, double progress, double remainingCycle, double elapsedCycle)
    {
        QZClockInfo clock = Clocks.SetClock("a", 60);
        Time.Advance(after);

        Assert.Equal(remaining, clock.RemainingTime.TotalSeconds, 3);
        Assert.Equal(elapsed, clock.ElapsedTime.TotalSeconds, 3);
        Assert.Equal(progress, clock.Progress, 3);
        Assert.Equal(remainingCycle, clock.RemainingCycleTimeInSeconds, 3);
        Assert.Equal(elapsedCycle, clock.ElapsedCycleTimeInSeconds, 3);
    }

    [Fact]
    public void AClockThatStartsLaterHasNegativeProgressAndMoreThanACycleLeft()
    {
        // The cycle lasts 60 seconds but starts in 30, so the time left in it is 30 + 60 = 90.
        QZClockInfo clock = Clocks.SetClock("future", Time.Now.AddSeconds(30), Time.Now.AddSeconds(90));

        Assert.True(clock.Progress < 0);
        Assert.Equal(90, clock.RemainingCycleTimeInSeconds, 3);
    }

    [Fact]
    public void ClocksSurviveARestartWithTheirInstantsAndAReplacedIdKeepsOneEntry()
    {
        DateTime start = Time.Now;
        Clocks.SetClock("a", 60);
        Clocks.SetClock("a", 120);
        // Start and end coincide, so there is no duration to divide by. Progress is then saved as
        // null, which the check on the saved text relies on.
        Clocks.SetClock("same", start, start);

        var reloaded = QZRealWorldClocks.Create(QZObjectSerializer.Instance, Time);

        Assert.Equal(2, reloaded.Clocks.Count);
        Assert.Equal(start.AddSeconds(120), reloaded.GetClock("a").EndTime);
        Assert.Equal(DateTimeKind.Utc, reloaded.GetClock("a").StartTime.Kind);
        Assert.Equal(start, reloaded.GetClock("same").EndTime);
        string saved = QZObjectSerializer.Instance.LoadAndDeserialize<System.Text.Json.Nodes.JsonObject>(QZRealWorldClocks.PERSISTENCE_KEY).ToJsonString();
        Assert.Contains("\"Progress\":null", saved);
        // The comparison includes the order, so renaming or reordering the saved members fails
        // here.
        Assert.Equal(new[] { "Id", "StartTime", "EndTime", "RemainingTime", "ElapsedTime", "Progress", "RemainingCycleTimeInSeconds", "ElapsedCycleTimeInSeconds" },
            System.Text.Json.Nodes.JsonNode.Parse(saved)!["a"]!.AsObject().Select(m => m.Key));
    }

    [Fact]
    public void UnknownIdsAreLoggedAndChangeNothing()
    {
        Clocks.SetClock("kept", 10);

        Assert.Null(Clocks.GetClock("nope"));
        Clocks.RemoveClock("nope");
        // Removing the one existing clock must also reach the store: the instance created below
        // reads it back and finds nothing.
        Clocks.RemoveClock("kept");

        Assert.True(Logged("Cant get unknown clock: nope"));
        Assert.True(Logged("Cant remove unknown clock: nope"));
        Assert.Empty(QZRealWorldClocks.Create(QZObjectSerializer.Instance, Time).Clocks);
    }

    [Fact]
    public void AnUnreadableSavedMapStartsWithoutClocks()
    {
        // An array is valid JSON but not a map of clocks by id.
        QZObjectSerializer.Instance.SerializeAndSave(QZRealWorldClocks.PERSISTENCE_KEY, new[] { 1, 2, 3 });

        var clocks = QZRealWorldClocks.Create(QZObjectSerializer.Instance, Time);

        Assert.Empty(clocks.Clocks);
        // The store reads the damaged row as nothing saved, reports it and keeps a copy.
        Assert.True(Logged("the row " + QZRealWorldClocks.PERSISTENCE_KEY + " of QZObjectToDisk cannot be read"));
        Assert.Contains(LibraryDatabase.Instance.GetDamagedRows(), row => row.rowId == QZRealWorldClocks.PERSISTENCE_KEY);
    }
}
