using Lumaris.Match3;

namespace Lumaris.Tools.ProgressionGenerator;

/// <summary>
/// One stage drawn as text. <see cref="Pieces"/> is the piece layer, row 0 on top: '.' a random piece, '#' a wall,
/// '_' no cell (a wall: outside the board), 'C' coconut, 'D' drink, 'P'/'Q'/'S' pearl of 1/2/3 hits (a goal counts each obstacle once, when it is gone), a colour digit. <see cref="Under"/> is the
/// under-layer: 'g'/'G' grass of 1/2 hits, 't'/'T' twig of 1/2 hits. <see cref="Over"/> the cover: 'c' chain,
/// '1'..'5' a box of that many hits. Goals with <see cref="ScaledGoal"/> are tuned by the generator; the others
/// count what is drawn.
/// </summary>
public sealed class StageSpec
{
    public string Mechanic = "";
    public string[] Pieces = Array.Empty<string>();
    public string[] Under = Array.Empty<string>();
    public string[] Over = Array.Empty<string>();
    public int[] Colours = { 2, 3, 4, 5 };
    /// <summary>Colour collect goals (piece id, amount); the amounts are tuned.</summary>
    public List<(int piece, int amount)> ScaledGoal = new();
    /// <summary>Drinks to bring down; drinks then spawn and the bottom row takes them out.</summary>
    public int Drinks;
    /// <summary>Bubbles to pop; bubbles rise from the bottom spawners and escape at the top row.</summary>
    public int Bubbles;
    public List<(int id, int x, int y, int w, int h)> Treasures = new();
    public List<(int inX, int inY, int outX, int outY)> Teleports = new();
    /// <summary>Whether the tuning may add companion colour goals (the first stage keeps its one goal).</summary>
    public bool Companions = true;
    /// <summary>Whether the drawn obstacles are also goals (otherwise they only stand in the way).</summary>
    public bool ObstacleGoals = true;

    public const int DRINK = 39, BUBBLE = 37, COCONUT = 38, PEARL = 48, GRASS = 11, TWIG = 46, CHAIN = 9, BOX = 31;

    /// <summary>The amount of the companion colour goal at scale 1 (see <see cref="Build"/>).</summary>
    public const int COMPANION_AMOUNT = 10;

    /// <summary>The colours the companion goals ask for: the stage's colours no scaled goal asks for.</summary>
    public List<int> CompanionColours => Colours.Where(c => !ScaledGoal.Any(g => g.piece == c)).ToList();

    /// <summary>A colour goal's amount at a scale: at least 3, at most the cap.</summary>
    public static int ColourAmount(int amount, double scale, int cap) => Math.Min(cap, Math.Max(3, (int)Math.Round(amount * scale)));

    /// <summary>
    /// The stage with its scaled goals at <paramref name="goalScale"/> and <paramref name="moves"/> moves. Drinks and
    /// bubbles follow the scale down (so random play can win) but never above what is drawn: more of them would only
    /// lengthen the wait for them to appear. With <paramref name="companionScale"/> above 0 the stage also asks for
    /// pieces of the first of <see cref="CompanionColours"/> (<see cref="COMPANION_AMOUNT"/> at scale 1), and past the
    /// cap of the next ones: how a stage asks for more without one giant count. No colour goal asks for more than <paramref name="goalCap"/> pieces.
    /// </summary>
    public StageConfig Build(double goalScale, int moves, double companionScale = 0, int goalCap = int.MaxValue)
    {
        var stage = new StageConfig { numberOfMoves = moves };
        foreach (int c in Colours) stage.piecesProbability.Add(new PieceProbabilityEntry(c, 25));
        var counts = new Dictionary<int, int>();
        void Count(int id, int n) => counts[id] = counts.GetValueOrDefault(id) + n;

        for (int x = 0; x < Match3Constants.BOARD_WIDTH; x++)
        {
            for (int y = 0; y < Match3Constants.BOARD_HEIGHT; y++)
            {
                var tile = new TileEntry(x, y);
                char p = At(Pieces, x, y), u = At(Under, x, y), o = At(Over, x, y);
                switch (p)
                {
                    case '#': tile.piecesId[1] = Match3Constants.WALL; break;
                    // A cell the stage leaves out is a wall; "isEmpty" would only start the cell empty, and the
                    // first fall would fill it.
                    case '_': tile.piecesId[1] = Match3Constants.WALL; break;
                    case 'C': tile.piecesId[1] = COCONUT; Count(COCONUT, 1); break;
                    case 'D': tile.piecesId[1] = DRINK; break;
                    case 'P': tile.piecesId[1] = 48; Count(PEARL, 1); break;
                    case 'Q': tile.piecesId[1] = 49; Count(PEARL, 1); break;
                    case 'S': tile.piecesId[1] = 50; Count(PEARL, 1); break;
                    case >= '2' and <= '7': tile.piecesId[1] = p - '0'; break;
                }

                switch (u)
                {
                    case 'g': tile.piecesId[2] = GRASS; Count(GRASS, 1); break;
                    case 'G': tile.piecesId[2] = 36; Count(GRASS, 1); break;
                    case 't': tile.piecesId[2] = TWIG; Count(TWIG, 1); break;
                    case 'T': tile.piecesId[2] = 47; Count(TWIG, 1); break;
                }

                switch (o)
                {
                    case 'c': tile.piecesId[0] = CHAIN; Count(CHAIN, 1); break;
                    case >= '1' and <= '5': tile.piecesId[0] = 30 + (o - '0'); Count(BOX, 1); break;
                }

                if (y == 0 && !tile.isEmpty && tile.piecesId[1] != Match3Constants.WALL) tile.isSpawner = true;
                if (Drinks > 0 && y == Match3Constants.BOARD_HEIGHT - 1 && !tile.isEmpty && tile.piecesId[1] != Match3Constants.WALL) tile.isVanish = true;
                if (Bubbles > 0 && y == 0) tile.isBubbleVanish = true;
                if (Bubbles > 0 && y == Match3Constants.BOARD_HEIGHT - 1 && x % 3 == 2) tile.isBubbleSpawner = true;
                if (tile.ShouldSerialize()) stage.gridTiles.Add(tile);
            }
        }

        foreach ((int piece, int amount) in ScaledGoal)
            stage.collectGoals.Add(new GoalCollectPieceEntry(piece, ColourAmount(amount, goalScale, goalCap)));
        if (companionScale > 0)
        {
            // The companion pieces fill the free colours in turn, each up to the cap.
            int remaining = Math.Max(3, (int)Math.Round(COMPANION_AMOUNT * companionScale));
            foreach (int colour in CompanionColours)
            {
                if (remaining < 3) break;
                int amount = Math.Min(goalCap, remaining);
                stage.collectGoals.Add(new GoalCollectPieceEntry(colour, amount));
                remaining -= amount;
            }
        }
        double countScale = Math.Min(1.0, goalScale);
        if (ObstacleGoals)
        {
            foreach (var pair in counts.OrderBy(p => p.Key))
                stage.collectGoals.Add(new GoalCollectPieceEntry(pair.Key, pair.Value));
        }

        if (Drinks > 0)
        {
            stage.piecesProbability.Add(new PieceProbabilityEntry(DRINK, 10, 2, 2));
            stage.collectGoals.Add(new GoalCollectPieceEntry(DRINK, Math.Max(1, (int)Math.Round(Drinks * countScale))));
        }

        if (Bubbles > 0)
        {
            stage.piecesProbability.Add(new PieceProbabilityEntry(BUBBLE, 20, 3, 2));
            stage.collectGoals.Add(new GoalCollectPieceEntry(BUBBLE, Math.Max(1, (int)Math.Round(Bubbles * countScale))));
        }

        foreach ((int id, int x, int y, int w, int h) in Treasures)
        {
            var entry = new TreasureEntry
            {
                treasureConfigId = id,
                center = new GridPositionF(x + (w - 1) / 2f, y + (h - 1) / 2f),
                dimension = new GridPositionF(w, h),
            };
            for (int dx = 0; dx < w; dx++)
                for (int dy = 0; dy < h; dy++)
                {
                    entry.positions.Add(new GridPositionF(x + dx, y + dy));
                    var tile = stage.gridTiles.FirstOrDefault(t => t.x == x + dx && t.y == y + dy);
                    if (tile == null) stage.gridTiles.Add(tile = new TileEntry(x + dx, y + dy));
                    tile.piecesId[2] = GRASS;
                }
            stage.collectTreasures.Add(entry);
        }

        if (Teleports.Count > 0)
        {
            stage.teleportEntries = Teleports.Select(t => new TeleportEntry(new GridPositionF(t.inX, t.inY), new GridPositionF(t.outX, t.outY))).ToList();
        }

        stage.RebuildTiles();
        return stage;
    }

    private static char At(string[] rows, int x, int y) => y < rows.Length && x < rows[y].Length ? rows[y][x] : '.';
}
