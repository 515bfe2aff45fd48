// The special events' content under assets/Events/<name>/: pictures drawn with SkiaSharp ("Art/"), the templates
// the screen and HUD configs name ("Templates/"), the fixed assets every event package holds, and the texts in
// every shipped language. The stage chain (ParallelProgressionConfig1.asset.json) is written by
// tools/ProgressionGenerator with "--event NAME" and left alone here.
// Run from the repository root:  dotnet run --project tools/eventgen

namespace Lumaris.Tools.EventGen;

/// <summary>
/// The six colours are passed by position in both events below, so two swapped values still
/// compile. Keep the order when adding a palette.
/// </summary>
public sealed record Palette(uint Deep, uint Shallow, uint Accent, uint Accent2, uint Sand, uint Ink);

/// <summary>
/// Name is the event's folder under assets/Events. Texts goes from language code to text key to
/// text, and each key already carries the prefix, as in Texts["en"]["coral_title"]. Start and End
/// stay plain strings, written day first (28/12/2026), so the compiler cannot catch a mistyped
/// date.
/// </summary>
public sealed record EventSpec(string Name, string Prefix, int Priority, string Start, string End, int MinLevel, Palette Colours,
    (string kind, float amount, string icon)[] Rewards, Dictionary<string, Dictionary<string, string>> Texts);

public static class Program
{
    /// <summary>
    /// Main sets this before the loop, which builds each event's folder from it. WriteText and
    /// WriteBytes take complete paths and do not add it.
    /// </summary>
    private static string root = "";
    /// <summary>
    /// Counts real writes only: both write helpers return before the increment when the file on
    /// disk already matches, so a file that is up to date is not in the total.
    /// </summary>
    private static int written;

    /// <summary>
    /// Returns 0 once every event is handled, and 1 when the assets folder or a stage chain is
    /// missing. Events are taken one at a time, so if the second lacks its chain, the first has
    /// already been processed and the closing count is not printed.
    /// </summary>
    public static int Main(string[] args)
    {
        string repo = args.Length > 0 ? args[0] : Directory.GetCurrentDirectory();
        root = Path.Combine(repo, "assets", "Events");
        // The test is for assets rather than assets/Events, which is enough to catch a wrong
        // working directory. A missing Events folder shows up below as a missing stage chain.
        if (!Directory.Exists(Path.Combine(repo, "assets")))
        {
            Console.Error.WriteLine("eventgen: run from the repository root");
            return 1;
        }

        foreach (EventSpec spec in Events.All)
        {
            string dir = Path.Combine(root, spec.Name);
            // The chain comes from another tool, so that tool has to run first. Testing before the
            // two calls below means no art or texts are made for an event without stages.
            if (!File.Exists(Path.Combine(dir, "ParallelProgressionConfig1.asset.json")))
            {
                Console.Error.WriteLine($"eventgen: {spec.Name} has no stage chain; run tools/ProgressionGenerator -- --event {spec.Name} first");
                return 1;
            }

            Art.Draw(dir, spec);
            Content.Write(dir, spec);
        }

        Console.WriteLine($"eventgen: wrote {written} files under {root}");
        return 0;
    }

    /// <summary>
    /// Creates missing parent folders, so callers need no set-up, but the path must have a folder
    /// part because CreateDirectory rejects an empty one.
    /// </summary>
    public static void WriteText(string file, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // Comparing first leaves an unchanged file and its timestamp alone. The comparison is on
        // decoded text, so a file that differs only by a byte order mark counts as the same.
        if (File.Exists(file) && File.ReadAllText(file) == text) return;
        File.WriteAllText(file, text);
        written++;
    }

    public static void WriteBytes(string file, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // Unlike WriteText, this compares the raw bytes: a different length or a single changed
        // byte causes a rewrite of the whole file.
        if (File.Exists(file) && File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes)) return;
        File.WriteAllBytes(file, bytes);
        written++;
    }
}

/// <summary>The two shipped events. The coral one (priority 5) is active while both run; the storm one (3) waits.</summary>
public static class Events
{
    /// <summary>
    /// The order is a contract: Texts pairs Keys[i] with the i-th item of each language's tuple.
    /// The field must also stay above All, because static fields are initialised from top to bottom
    /// and building All reads Keys; placed below, it would still be null.
    /// </summary>
    public static readonly string[] Keys =
        { "title", "info_desc", "start_desc", "start_play", "end_title", "end_levels", "reward_title", "reward_claim", "reward_info", "ok", "ends_in" };

    /// <summary>
    /// Main handles the events in this order. The prefix is given twice per event, once to the spec
    /// and once to Texts, and nothing ties the two together, so change both. Translations must keep
    /// {[level]} and {[totallevels]} exactly as written. The start_desc texts spell out ten stages
    /// in words, so a chain of another length needs new wording in every language.
    /// </summary>
    public static readonly EventSpec[] All =
    {
        new("ev_coral", "coral", 5, "28/12/2026 00:00", "11/01/2027 00:00", 1,
            new Palette(0x0B3D6BFF, 0x2FB5C8FF, 0xFF6F61FF, 0xFFC857FF, 0xF4DDA8FF, 0x173049FF),
            new[] { ("SOFT_CURRENCY", 250f, "Art/LiveOps/icon_coin"), ("PRE_GAME_MORE_MOVES", 2f, "Art/LiveOps/booster_more_moves"), ("IN_GAME_POPSICLE", 1f, "Art/UI/icon_hammer") },
            Texts("coral",
                en: ("Coral Cruise", "Sail across the reef! Win every stage in a row to open the treasure chest. Lose a stage and the boat sails back to the start.",
                    "A new adventure has begun: win ten stages in a row before time runs out!", "Let's sail!", "The cruise is over",
                    "You completed {[level]} of {[totallevels]} stages", "Treasure chest", "Claim", "Win every stage of the cruise to open the chest.", "OK", "Ends in"),
                es: ("Crucero de Coral", "¡Navega por el arrecife! Gana todas las fases seguidas para abrir el cofre del tesoro. Si pierdes una fase, el barco vuelve al inicio.",
                    "Ha empezado una nueva aventura: ¡gana diez fases seguidas antes de que se acabe el tiempo!", "¡A navegar!", "El crucero ha terminado",
                    "Completaste {[level]} de {[totallevels]} fases", "Cofre del tesoro", "Reclamar", "Gana todas las fases del crucero para abrir el cofre.", "Vale", "Termina en"),
                fr: ("Croisière Corail", "Navigue sur le récif ! Gagne toutes les étapes d'affilée pour ouvrir le coffre au trésor. Perds une étape et le bateau retourne au départ.",
                    "Une nouvelle aventure commence : gagne dix étapes d'affilée avant la fin du temps !", "En route !", "La croisière est finie",
                    "Tu as terminé {[level]} étapes sur {[totallevels]}", "Coffre au trésor", "Récupérer", "Gagne toutes les étapes de la croisière pour ouvrir le coffre.", "OK", "Fin dans"),
                de: ("Korallenfahrt", "Segle über das Riff! Gewinne alle Stufen nacheinander, um die Schatztruhe zu öffnen. Verlierst du eine Stufe, segelt das Boot zurück zum Start.",
                    "Ein neues Abenteuer hat begonnen: Gewinne zehn Stufen nacheinander, bevor die Zeit abläuft!", "Leinen los!", "Die Fahrt ist vorbei",
                    "Du hast {[level]} von {[totallevels]} Stufen geschafft", "Schatztruhe", "Abholen", "Gewinne alle Stufen der Fahrt, um die Truhe zu öffnen.", "OK", "Endet in"))),
        new("ev_storm", "storm", 3, "28/12/2026 00:00", "11/01/2027 00:00", 1,
            new Palette(0x2A2350FF, 0x6C63A8FF, 0x58C4DDFF, 0xE8E46AFF, 0xC9C3D9FF, 0x1C1733FF),
            new[] { ("SOFT_CURRENCY", 400f, "Art/LiveOps/icon_coin"), ("PRE_GAME_LINE_AREA", 2f, "Art/LiveOps/booster_line_area") },
            Texts("storm",
                en: ("Storm Chasers", "Ride out the storm! Win every stage in a row to reach the treasure. Lose a stage and the boat is blown back to the start.",
                    "The storm season is here: win ten stages in a row before it passes!", "Set sail!", "The storm has passed",
                    "You completed {[level]} of {[totallevels]} stages", "Storm treasure", "Claim", "Win every stage of the storm to open the chest.", "OK", "Ends in"),
                es: ("Cazatormentas", "¡Resiste la tormenta! Gana todas las fases seguidas para llegar al tesoro. Si pierdes una fase, el viento devuelve el barco al inicio.",
                    "Llega la temporada de tormentas: ¡gana diez fases seguidas antes de que pase!", "¡Zarpamos!", "La tormenta ha pasado",
                    "Completaste {[level]} de {[totallevels]} fases", "Tesoro de la tormenta", "Reclamar", "Gana todas las fases de la tormenta para abrir el cofre.", "Vale", "Termina en"),
                fr: ("Chasseurs d'orage", "Affronte la tempête ! Gagne toutes les étapes d'affilée pour atteindre le trésor. Perds une étape et le vent ramène le bateau au départ.",
                    "La saison des orages est là : gagne dix étapes d'affilée avant qu'elle ne passe !", "On largue !", "L'orage est passé",
                    "Tu as terminé {[level]} étapes sur {[totallevels]}", "Trésor de l'orage", "Récupérer", "Gagne toutes les étapes de l'orage pour ouvrir le coffre.", "OK", "Fin dans"),
                de: ("Sturmjäger", "Trotze dem Sturm! Gewinne alle Stufen nacheinander, um den Schatz zu erreichen. Verlierst du eine Stufe, weht der Wind das Boot zurück zum Start.",
                    "Die Sturmzeit ist da: Gewinne zehn Stufen nacheinander, bevor sie vorüber ist!", "Segel setzen!", "Der Sturm ist vorbei",
                    "Du hast {[level]} von {[totallevels]} Stufen geschafft", "Sturmschatz", "Abholen", "Gewinne alle Stufen des Sturms, um die Truhe zu öffnen.", "OK", "Endet in"))),
    };

    /// <summary>
    /// Takes one tuple of eleven strings per language, so a forgotten text or language fails to
    /// compile. The strings themselves have no names, which leaves their order to the caller.
    /// </summary>
    private static Dictionary<string, Dictionary<string, string>> Texts(string prefix,
        (string, string, string, string, string, string, string, string, string, string, string) en,
        (string, string, string, string, string, string, string, string, string, string, string) es,
        (string, string, string, string, string, string, string, string, string, string, string) fr,
        (string, string, string, string, string, string, string, string, string, string, string) de)
    {
        var result = new Dictionary<string, Dictionary<string, string>>();
        foreach (var (code, t) in new[] { ("en", en), ("es", es), ("fr", fr), ("de", de) })
        {
            // Tuple items cannot be indexed by a variable, so they are copied into an array. A new
            // key needs a new tuple item here too; with Keys longer than this array, the loop
            // below would run past its end.
            string[] values = { t.Item1, t.Item2, t.Item3, t.Item4, t.Item5, t.Item6, t.Item7, t.Item8, t.Item9, t.Item10, t.Item11 };
            var table = new Dictionary<string, string>();
            // For prefix "coral" in English, i = 0 stores coral_title as "Coral Cruise" and i = 10
            // stores coral_ends_in as "Ends in". The prefix keeps the events' keys apart where
            // both have a title.
            for (int i = 0; i < Keys.Length; i++) table[prefix + "_" + Keys[i]] = values[i];
            result[code] = table;
        }

        return result;
    }
}
