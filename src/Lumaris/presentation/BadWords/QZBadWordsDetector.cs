using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Lumaris.Engine;
using Lumaris.Framework;

namespace Lumaris.Presentation;

/// <summary>
/// Tells whether a typed text contains a forbidden word, also when letters are written with look-alike
/// characters ("3" for "e", "$" for "s"). The word list is the JSON array of the text resource "BadWordsList".
/// </summary>
public sealed class QZBadWordsDetector
{
    public const string BLACKLIST_FILENAME = "BadWordsList";

    /// <summary>How long one pattern may search before the check gives up.</summary>
    public static readonly TimeSpan MATCH_TIMEOUT = TimeSpan.FromMilliseconds(200);

    private readonly Dictionary<char, string> _replace = new Dictionary<char, string>();
    private List<string> _blackList = new List<string>();
    private readonly List<string> _patterns = new List<string>();
    private readonly List<Regex> _regexes = new List<Regex>();

    /// <summary>Reads the packaged list.</summary>
    public QZBadWordsDetector() : this(Assets.LoadText(BLACKLIST_FILENAME))
    {
    }

    /// <summary>Uses the given JSON array of words (tests, downloaded lists).</summary>
    public QZBadWordsDetector(string wordListJson)
    {
        BuildReplaceTable();
        _blackList = ParseList(wordListJson);
        GenerateRegexBlacklist();
    }

    public IReadOnlyList<string> BlackList => _blackList;

    public IReadOnlyList<string> Patterns => _patterns;

    public bool IsBadWord(string word)
    {
        if (word == null) return false;
        for (int i = 0; i < _regexes.Count; i++)
        {
            try
            {
                if (_regexes[i].IsMatch(word)) return true;
            }
            catch (RegexMatchTimeoutException)
            {
                // An answer we cannot compute in time refuses the text rather than letting it through.
                QZDebug.LogWarning("QZBadWordsDetector: the check of a text timed out; treated as forbidden");
                return true;
            }
        }
        return false;
    }

    public void GenerateRegexBlacklist()
    {
        _patterns.Clear();
        _regexes.Clear();
        foreach (string word in _blackList) GenerateRegex(word);
    }

    public void GenerateRegex(string word)
    {
        string pattern = PatternOf(word ?? string.Empty);
        _patterns.Add(pattern);
        _regexes.Add(new Regex(pattern, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant, MATCH_TIMEOUT));
    }

    /// <summary>
    /// The pattern of one word: each character with a look-alike entry becomes its character class, every
    /// other character is matched literally.
    /// </summary>
    public string PatternOf(string word)
    {
        var sb = new StringBuilder(word.Length * 6);
        foreach (char c in word)
        {
            if (_replace.TryGetValue(c, out string cls)) sb.Append(cls);
            else sb.Append(Regex.Escape(c.ToString()));
        }
        return sb.ToString();
    }

    private static List<string> ParseList(string json)
    {
        var list = new List<string>();
        if (string.IsNullOrWhiteSpace(json))
        {
            QZDebug.LogError("QZBadWordsDetector: no word list found at " + BLACKLIST_FILENAME);
            return list;
        }
        try
        {
            string[] words = JsonSerializer.Deserialize<string[]>(json);
            if (words != null)
            {
                foreach (string w in words)
                {
                    if (w != null) list.Add(w);
                }
            }
        }
        catch (JsonException e)
        {
            QZDebug.LogError("QZBadWordsDetector: the word list is not a JSON array of strings: " + e.Message);
        }
        return list;
    }

    // Each class matches exactly one character among the listed look-alikes (no blank: a blank is not a letter).
    private void BuildReplaceTable()
    {
        _replace['@'] = "[a@]";
        _replace['a'] = "[a@]";
        _replace['b'] = "[bi3]";
        _replace['c'] = "[c(k]";
        _replace['d'] = "[d]";
        _replace['e'] = "[e3]";
        _replace['f'] = "[fph]";
        _replace['g'] = "[g6]";
        _replace['h'] = "[h]";
        _replace['i'] = "[il!1]";
        _replace['j'] = "[j]";
        _replace['k'] = "[c(k]";
        _replace['l'] = "[l1!i]";
        _replace['m'] = "[m]";
        _replace['n'] = "[n]";
        _replace['o'] = "[o0]";
        _replace['p'] = "[p]";
        _replace['q'] = "[q9]";
        _replace['r'] = "[r]";
        _replace['s'] = "[s$5]";
        _replace['t'] = "[t7]";
        _replace['u'] = "[uv]";
        _replace['v'] = "[vuU]";
        _replace['w'] = "[wv]";
        _replace['x'] = "[x]";
        _replace['y'] = "[y]";
        _replace['z'] = "[z2]";
    }
}
