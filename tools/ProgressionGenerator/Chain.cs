namespace Lumaris.Tools.ProgressionGenerator;

/// <summary>
/// The main stage chain, in order. Each stage brings at most one new mechanic; the first ones match the stages of
/// the level tutorials (basic 1, line specials 2, cross specials 3, drink 4, treasure 5, popsicle 7, coconut 8,
/// striped popsicle 10, twig 11, pearl 13, rainbow 14, bubble 16, teleport 18, jam 20, jam line 22, box 24, rope 26).
/// </summary>
public static class Chain
{
    private const int R = 2, Y = 3, G = 4, B = 5, P = 6;

    private static readonly string[] Corners =
    {
        "_.........._",
        ".",
        ".",
        ".",
        ".",
        ".",
        ".",
        ".",
        "__.......__",
    };

    private static readonly string[] Pillars =
    {
        "...........",
        "...........",
        "...........",
        "..#.....#..",
        "...........",
        "...........",
        "..#.....#..",
        "...........",
        "...........",
    };

    private static readonly string[] TeleportWall =
    {
        "...........",
        "...........",
        "...........",
        "...........",
        "#.#.#.#.#.#",
        "...........",
        "...........",
        "...........",
        "...........",
    };

    private static readonly (int, int, int, int)[] TeleportPairs = { (1, 3, 1, 5), (3, 3, 3, 5), (5, 3, 5, 5), (7, 3, 7, 5), (9, 3, 9, 5) };

    private static string[] Rows(params string[] rows) => rows;

    /// <summary>
    /// The chains of the special events: ten stages each, drawn from mechanics the main chain has taught by the
    /// event's unlock stage, easy to hard, so the event can be played from its first stage without a new mechanic.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, int[]> Events = new Dictionary<string, int[]>
    {
        ["ev_coral"] = new[] { 0, 1, 2, 6, 3, 4, 8, 9, 5, 7 },
        ["ev_storm"] = new[] { 0, 2, 1, 8, 6, 9, 3, 7, 4, 5 },
    };

    public static List<StageSpec> Event(string name)
    {
        List<StageSpec> main = Build();
        return Events[name].Select(i => main[i]).ToList();
    }

    public static List<StageSpec> Build() => new()
    {
        // 1 basic matching: one colour to collect, nothing else to read
        new() { Mechanic = "basic", ScaledGoal = { (R, 20) }, Companions = false },
        // 2 line specials (four in a row)
        new() { Mechanic = "line specials", ScaledGoal = { (R, 24), (Y, 24) } },
        // 3 cross specials (L and T shapes)
        new() { Mechanic = "cross specials", ScaledGoal = { (G, 22), (B, 22), (R, 22) } },
        // 4 drink
        new() { Mechanic = "drink", Drinks = 2, Pieces = Rows(".", ".", ".....D....."), ObstacleGoals = false },
        // 5 treasure under grass
        new() { Mechanic = "treasure", Treasures = { (1, 2, 6, 1, 1), (1, 5, 7, 1, 1), (1, 8, 6, 1, 1) } },
        // 6 grass
        new() { Mechanic = "grass", Under = Rows(".", ".", ".", ".", ".", "...ggggg...", "...ggggg...", "...ggggg...") },
        // 7 holes in the board (in-game popsicle tutorial)
        new() { Mechanic = "holes", Pieces = Corners, ScaledGoal = { (Y, 30), (G, 30) } },
        // 8 coconut
        new() { Mechanic = "coconut", Pieces = Rows(".", ".", ".", ".", ".", "..C.....C..", ".", "....C.C....") },
        // 9 five colours
        new() { Mechanic = "five colours", Colours = new[] { R, Y, G, B, P }, ScaledGoal = { (P, 14), (B, 14) } },
        // 10 walls (striped popsicle tutorial)
        new() { Mechanic = "walls", Pieces = Pillars, ScaledGoal = { (R, 30), (B, 30) } },
        // 11 twig
        new() { Mechanic = "twig", Under = Rows(".", ".", ".", ".", ".", ".", "..t.t.t.t..", "..ttttttt..") },
        // 12 grass of two layers
        new() { Mechanic = "grass lvl2", Under = Rows(".", ".", ".", ".", "....ggg....", "...gGGGg...", "...gGGGg...", "....ggg....") },
        // 13 pearl
        new() { Mechanic = "pearl", Pieces = Rows(".", ".", ".", ".", ".", ".", "..P..P..P..") },
        // 14 larger treasures (rainbow booster tutorial)
        new() { Mechanic = "treasure 2x1", Treasures = { (2, 1, 6, 2, 1), (2, 7, 6, 2, 1), (1, 5, 4, 1, 1) } },
        // 15 twig of two layers
        new() { Mechanic = "twig lvl2", Under = Rows(".", ".", ".", ".", ".", ".", "...TTTTT...", "..t.....t..") },
        // 16 bubble
        new() { Mechanic = "bubble", Bubbles = 3, ObstacleGoals = false },
        // 17 drinks with colours
        new() { Mechanic = "drinks and colours", Drinks = 3, ScaledGoal = { (G, 15) }, Pieces = Rows(".", ".....D.....") },
        // 18 teleport
        new() { Mechanic = "teleport", Pieces = TeleportWall, Teleports = TeleportPairs.ToList(), ScaledGoal = { (Y, 32) } },
        // 19 pearls of more hits
        new() { Mechanic = "pearl lvl2", Pieces = Rows(".", ".", ".", ".", ".", ".", "..Q..P..Q..") },
        // 20 area specials, five colours (jam tutorial)
        new() { Mechanic = "area specials", Colours = new[] { R, Y, G, B, P }, ScaledGoal = { (R, 16), (Y, 16), (G, 16) } },
        // 21 chest treasure
        new() { Mechanic = "treasure 2x2", Treasures = { (3, 4, 5, 2, 2), (1, 1, 7, 1, 1), (1, 9, 7, 1, 1) } },
        // 22 line and area combinations (jam line tutorial)
        new() { Mechanic = "combinations", ScaledGoal = { (B, 36), (G, 36) }, Pieces = Corners },
        // 23 coconuts among twigs
        new() { Mechanic = "coconut and twig", Pieces = Rows(".", ".", ".", ".", "...C...C..."), Under = Rows(".", ".", ".", ".", ".", ".", ".", "...ttttt...") },
        // 24 box
        new() { Mechanic = "box", Over = Rows(".", ".", ".", ".", ".", ".", "..1.1.1.1..", "...1...1...") },
        // 25 boxes of more hits
        new() { Mechanic = "box lvl2", Over = Rows(".", ".", ".", ".", ".", ".", "..2..2..2..", "...1...1...") },
        // 26 rope (chain)
        new() { Mechanic = "chain", Over = Rows(".", ".", ".", ".", ".", "....ccc....", "...c...c...", "....ccc....") },
        // 27 chains over grass
        new() { Mechanic = "chain and grass", Over = Rows(".", ".", ".", ".", ".", ".", "...c...c..."), Under = Rows(".", ".", ".", ".", ".", ".", "...ggggg...", "...ggggg...") },
        // 28 boxes of three hits
        new() { Mechanic = "box lvl3", Over = Rows(".", ".", ".", ".", ".", ".", "...3...3...", "..2.....2..") },
        // 29 bubbles with a colour goal
        new() { Mechanic = "bubbles and colours", Bubbles = 3, ScaledGoal = { (R, 14) }, ObstacleGoals = false },
        // 30 teleports and drinks
        new() { Mechanic = "teleport and drinks", Pieces = TeleportWall, Teleports = TeleportPairs.ToList(), Drinks = 2, ObstacleGoals = false, ScaledGoal = { (B, 12) } },
        // 31 pearls under chains
        new() { Mechanic = "pearl and chain", Pieces = Rows(".", ".", ".", ".", ".", ".", "...P...P..."), Over = Rows(".", ".", ".", ".", ".", "....c.c....") },
        // 32 treasures under two-layer grass
        new() { Mechanic = "treasure and grass", Treasures = { (2, 4, 7, 2, 1) }, Under = Rows(".", ".", ".", ".", ".", "....GGG....") },
        // 33 boxes and coconuts
        new() { Mechanic = "box and coconut", Pieces = Rows(".", ".", ".", "..C.....C.."), Over = Rows(".", ".", ".", ".", ".", ".", "....1.1....") },
        // 34 twigs with walls
        new() { Mechanic = "twig and walls", Pieces = Pillars, Under = Rows(".", ".", ".", ".", ".", ".", ".", "..ttt.ttt..") },
        // 35 drinks around walls
        new() { Mechanic = "drinks and walls", Pieces = Rows(".", ".", ".....D.....", "..#.....#..", ".", ".", "..#.....#.."), Drinks = 3, ObstacleGoals = false },
        // 36 chains with holes
        new() { Mechanic = "chain and holes", Pieces = Corners, Over = Rows(".", ".", ".", ".", "...c...c...", ".", "...c...c...") },
        // 37 grass and boxes
        new() { Mechanic = "grass and box", Under = Rows(".", ".", ".", ".", ".", ".", "..ggggggg.."), Over = Rows(".", ".", ".", ".", ".", "....1.1....") },
        // 38 teleports and treasures
        new() { Mechanic = "teleport and treasure", Pieces = TeleportWall, Teleports = TeleportPairs.ToList(), Treasures = { (1, 2, 7, 1, 1), (1, 8, 7, 1, 1) } },
        // 39 three colours with five
        new() { Mechanic = "three colour goals", Colours = new[] { R, Y, G, B, P }, ScaledGoal = { (R, 14), (P, 14), (B, 14) } },
        // 40 drinks and pearls
        new() { Mechanic = "drinks and pearls", Pieces = Rows(".", ".....D.....", ".", ".", ".", ".", "...P...P..."), Drinks = 2 },
        // 41 chains and boxes
        new() { Mechanic = "chain and box", Over = Rows(".", ".", ".", ".", ".", "...c...c...", "....1.1....") },
        // 42 grass, twig and coconut
        new() { Mechanic = "grass, twig and coconut", Pieces = Rows(".", ".", ".", ".....C....."), Under = Rows(".", ".", ".", ".", ".", "....ggg....", ".", "...ttttt...") },
        // 43 bubbles among pillars
        new() { Mechanic = "bubbles and walls", Bubbles = 3, Pieces = Pillars, ObstacleGoals = false },
        // 44 boxes of four hits
        new() { Mechanic = "box lvl4", Over = Rows(".", ".", ".", ".", ".", ".", "....4.4....", "...1...1...") },
        // 45 everything so far in small doses
        new() { Mechanic = "finale", Pieces = Rows(".", ".", ".", ".", "...C...C..."), Under = Rows(".", ".", ".", ".", ".", ".", "...ggggg..."), Over = Rows(".", ".", ".", ".", ".", "....c.c....") },
    };
}
