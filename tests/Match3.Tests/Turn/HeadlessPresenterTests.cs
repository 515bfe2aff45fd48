using Lumaris.Match3;

namespace Match3.Tests.Turn;

/// <summary>The headless presenter's waits run as a scheduler that keeps every request as its own entry would.</summary>
public class HeadlessPresenterTests
{
    /// <summary>
    /// Each letter asks for one wait: 'a' and 'b' wait for the gate (each logs its letter), 'o' opens the gate when it
    /// runs, 'c' closes it, 'x' runs at once and asks for one more 'a'. The log must be what a plain list of one
    /// entry per request, first ready entry first, gives.
    /// </summary>
    [Theory]
    [InlineData("aaao")]
    [InlineData("aaboaa")]
    [InlineData("oaacaa")]
    [InlineData("aaxxbao")]
    [InlineData("aocaoaa")]
    public void RepeatedWaitsRunAsManyTimesAndInTheSameOrderAsSeparateOnes(string requests)
    {
        Assert.Equal(Reference(requests), Played(requests));
    }

    private sealed class Script
    {
        public bool gate;
        public readonly List<char> log = new();
        public Func<bool> gated, always;
        public Action a, b, open, close, more;
        public Action<Func<bool>, Action> ask;

        public Script()
        {
            gated = () => gate;
            always = () => true;
            a = () => log.Add('a');
            b = () => log.Add('b');
            open = () => { log.Add('o'); gate = true; };
            close = () => { log.Add('c'); gate = false; };
            more = () => { log.Add('x'); ask(gated, a); };
        }

        public void Ask(char request)
        {
            switch (request)
            {
                case 'a': ask(gated, a); break;
                case 'b': ask(gated, b); break;
                case 'o': ask(always, open); break;
                case 'c': ask(always, close); break;
                case 'x': ask(always, more); break;
            }
        }
    }

    private static string Played(string requests)
    {
        var presenter = new HeadlessPresenter();
        var script = new Script();
        script.ask = presenter.RunWhenCondition;
        foreach (char request in requests) script.Ask(request);
        Assert.True(presenter.Run());
        return new string(script.log.ToArray());
    }

    private static string Reference(string requests)
    {
        var waits = new List<(Func<bool> condition, Action action)>();
        var script = new Script();
        script.ask = (condition, action) => waits.Add((condition, action));
        foreach (char request in requests) script.Ask(request);
        for (bool ran = true; ran;)
        {
            ran = false;
            for (int i = 0; i < waits.Count; i++)
            {
                if (!waits[i].condition()) continue;
                var action = waits[i].action;
                waits.RemoveAt(i);
                action();
                ran = true;
                break;
            }
        }
        return new string(script.log.ToArray());
    }

    /// <summary>
    /// With every phase shown, the view after each turn is the board's piece layer. A view write between two phases
    /// (a cell shown emptied or given another piece) is replaced by the board again at the next phase, also when the
    /// board was not written in between (a refused move goes straight to idle).
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void ViewShowsTheBoardAfterEveryPhase(int seed)
    {
        var level = TurnFixtures.Level(TurnFixtures.Stage(moves: 40), seed);
        level.Presenter.ShowEveryPhase = true;
        Assert.Equal(LevelOutcome.Running, level.Start());
        var choices = new Lumaris.Engine.RandomStream(seed);
        for (int turn = 0; turn < 12 && level.Outcome == LevelOutcome.Running && level.Presenter.Hints.Count > 0; turn++)
        {
            level.Swap(level.Presenter.Hints[choices.Range(0, level.Presenter.Hints.Count)]);
            Assert.Null(ViewMismatch(level));

            int x = turn % Match3Constants.BOARD_WIDTH, y = turn % Match3Constants.BOARD_HEIGHT;
            bool occupied = level.Board.tiles[x, y].layers[Match3Constants.MATCHABLE_LAYER] != -1;
            if (turn % 2 == 0 && occupied) level.Presenter.RemoveVisualPiece(x, y, Match3Constants.MATCHABLE_LAYER, true);
            else level.Presenter.InstantiatePiece(x, y, 12345, Match3Constants.MATCHABLE_LAYER);
            Assert.NotNull(ViewMismatch(level));
            long writes = level.Board.Writes;
            level.Controller.BoardChangedByPlayer(null, null);
            Assert.True(level.Presenter.Run());
            Assert.Equal(writes, level.Board.Writes);
            Assert.Null(ViewMismatch(level));
        }
        Assert.True(level.Turns >= 6, $"only {level.Turns} turns were played");
    }

    private static string ViewMismatch(HeadlessLevel level)
    {
        for (int x = 0; x < Match3Constants.BOARD_WIDTH; x++)
            for (int y = 0; y < Match3Constants.BOARD_HEIGHT; y++)
            {
                int id = level.Board.tiles[x, y].layers[Match3Constants.MATCHABLE_LAYER];
                if (level.Presenter.ShownPiece(x, y) != id) return $"({x},{y}) shows {level.Presenter.ShownPiece(x, y)}, the board holds {id}";
            }
        return null;
    }
}
