using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Lumaris.GameServices;

/// <summary>A user of the social network's world.</summary>
public sealed class SocialUserRecord
{
    [JsonPropertyName("id")] public string Id { get; set; }
    [JsonPropertyName("name")] public string Name { get; set; }
    /// <summary>Whether the user plays the game (seeded, or set by a social login into the game).</summary>
    [JsonPropertyName("plays")] public bool Plays { get; set; }
    /// <summary>Picture colour as RRGGBB.</summary>
    [JsonPropertyName("colour")] public string Colour { get; set; }
}

/// <summary>One app request waiting in its recipient's inbox.</summary>
public sealed class AppRequestRecord
{
    [JsonPropertyName("id")] public string Id { get; set; }
    [JsonPropertyName("from")] public string From { get; set; }
    [JsonPropertyName("to")] public string To { get; set; }
    [JsonPropertyName("action_type")] public string ActionType { get; set; }
    [JsonPropertyName("object_id")] public string ObjectId { get; set; }
    [JsonPropertyName("title")] public string Title { get; set; }
    [JsonPropertyName("message")] public string Message { get; set; }
    [JsonPropertyName("data")] public string Data { get; set; }
    [JsonPropertyName("created_time")] public DateTime CreatedTime { get; set; }
}

/// <summary>The seed file of the social world.</summary>
public sealed class WorldSeed
{
    [JsonPropertyName("defaultUser")] public string DefaultUser { get; set; }
    [JsonPropertyName("users")] public List<SocialUserRecord> Users { get; set; } = new();
    [JsonPropertyName("friendships")] public List<string[]> Friendships { get; set; } = new();
}

/// <summary>
/// Everything the server remembers: the social world, the accounts of each authentication project, the links
/// between social, cross-app and game accounts, app requests and push registrations. One lock guards it; every
/// change is written to the data folder (write-then-rename).
/// </summary>
public sealed class World
{
    public const string STATE_FILE = "world.json";

    private readonly object gate = new();
    private readonly string statePath;
    private State state;

    private sealed class State
    {
        public string DefaultUser { get; set; }
        public Dictionary<string, SocialUserRecord> Users { get; set; } = new();
        public List<string[]> Friendships { get; set; } = new();
        /// <summary>Project id → account id → anonymous.</summary>
        public Dictionary<string, Dictionary<string, bool>> Accounts { get; set; } = new();
        /// <summary>Social user id → cross-app account id.</summary>
        public Dictionary<string, string> SocialToCross { get; set; } = new();
        /// <summary>Apple user id → cross-app account id.</summary>
        public Dictionary<string, string> AppleToCross { get; set; } = new();
        /// <summary>Cross-app account id → game account id.</summary>
        public Dictionary<string, string> CrossToGame { get; set; } = new();
        public List<AppRequestRecord> Requests { get; set; } = new();
        /// <summary>Game account id → push token.</summary>
        public Dictionary<string, string> PushTokens { get; set; } = new();
    }

    public World(string dataDirectory, string seedPath)
    {
        Directory.CreateDirectory(dataDirectory);
        statePath = Path.Combine(dataDirectory, STATE_FILE);
        state = Load(statePath) ?? FromSeed(seedPath);
        Save();
    }

    public string DefaultUser
    {
        get { lock (gate) return state.DefaultUser; }
    }

    public SocialUserRecord FindUser(string id)
    {
        lock (gate)
        {
            return id != null && state.Users.TryGetValue(id, out var user) ? user : null;
        }
    }

    /// <summary>The user's friends who play the game, in seed order.</summary>
    public List<SocialUserRecord> FriendsWhoPlay(string userId)
    {
        lock (gate)
        {
            var result = new List<SocialUserRecord>();
            foreach (var pair in state.Friendships)
            {
                string other = pair[0] == userId ? pair[1] : pair[1] == userId ? pair[0] : null;
                if (other != null && state.Users.TryGetValue(other, out var friend) && friend.Plays)
                {
                    result.Add(friend);
                }
            }

            return result;
        }
    }

    public void MarkPlaying(string userId)
    {
        lock (gate)
        {
            if (state.Users.TryGetValue(userId, out var user) && !user.Plays)
            {
                user.Plays = true;
                Save();
            }
        }
    }

    public string CreateAccount(string project, bool anonymous)
    {
        lock (gate)
        {
            string id = NewId(28);
            state.Accounts.Ensure(project)[id] = anonymous;
            Save();
            return id;
        }
    }

    /// <summary>Registers an account signed in with a custom token (no longer anonymous).</summary>
    public void EnsureAccount(string project, string id)
    {
        lock (gate)
        {
            var accounts = state.Accounts.Ensure(project);
            if (!accounts.TryGetValue(id, out bool anonymous) || anonymous)
            {
                accounts[id] = false;
                Save();
            }
        }
    }

    public bool? IsAnonymous(string project, string id)
    {
        lock (gate)
        {
            return state.Accounts.TryGetValue(project, out var accounts) && accounts.TryGetValue(id, out bool anonymous) ? anonymous : null;
        }
    }

    public string CrossAccountOfSocial(string socialId, string crossProject)
    {
        lock (gate)
        {
            if (!state.SocialToCross.TryGetValue(socialId, out string cross))
            {
                cross = NewId(28);
                state.SocialToCross[socialId] = cross;
                state.Accounts.Ensure(crossProject)[cross] = false;
                Save();
            }

            return cross;
        }
    }

    public string CrossAccountOfApple(string appleId, string crossProject)
    {
        lock (gate)
        {
            if (!state.AppleToCross.TryGetValue(appleId, out string cross))
            {
                cross = NewId(28);
                state.AppleToCross[appleId] = cross;
                state.Accounts.Ensure(crossProject)[cross] = false;
                Save();
            }

            return cross;
        }
    }

    /// <summary>The game account linked to the social user's cross-app account, or null.</summary>
    public string GameAccountOfSocial(string socialId)
    {
        lock (gate)
        {
            return state.SocialToCross.TryGetValue(socialId, out string cross) && state.CrossToGame.TryGetValue(cross, out string game) ? game : null;
        }
    }

    /// <summary>
    /// The link rule of the game login: a cross-app account keeps the game account it is linked to; an unlinked
    /// one takes the offered game account, else a new game account is made for it.
    /// </summary>
    public string LinkGameAccount(string crossId, string offeredGameId, string gameProject)
    {
        lock (gate)
        {
            if (state.CrossToGame.TryGetValue(crossId, out string linked))
            {
                return linked;
            }

            string game = offeredGameId;
            if (string.IsNullOrEmpty(game))
            {
                game = NewId(28);
            }

            state.Accounts.Ensure(gameProject)[game] = false;
            state.CrossToGame[crossId] = game;
            Save();
            return game;
        }
    }

    public void RegisterPushToken(string gameId, string token)
    {
        lock (gate)
        {
            state.PushTokens[gameId] = token;
            Save();
        }
    }

    public string PushTokenOf(string gameId)
    {
        lock (gate)
        {
            return state.PushTokens.TryGetValue(gameId, out string token) ? token : null;
        }
    }

    public List<AppRequestRecord> RequestsTo(string userId)
    {
        lock (gate)
        {
            return state.Requests.Where(r => r.To == userId).ToList();
        }
    }

    public AppRequestRecord FindRequest(string id)
    {
        lock (gate)
        {
            return state.Requests.FirstOrDefault(r => r.Id == id);
        }
    }

    public List<AppRequestRecord> AddRequests(string from, IEnumerable<string> recipients, string actionType, string objectId, string title, string message, string data)
    {
        lock (gate)
        {
            var added = recipients.Select(to => new AppRequestRecord
            {
                Id = NewDigits(15) + "_" + to,
                From = from,
                To = to,
                ActionType = actionType,
                ObjectId = objectId,
                Title = title,
                Message = message,
                Data = data,
                CreatedTime = DateTime.UtcNow,
            }).ToList();
            state.Requests.AddRange(added);
            Save();
            return added;
        }
    }

    /// <summary>Adds a request as it stands (tests use it for malformed inbox entries).</summary>
    public void AddRequest(AppRequestRecord request)
    {
        lock (gate)
        {
            state.Requests.Add(request);
            Save();
        }
    }

    /// <summary>Deletes requests addressed to the user: all of them, or none when any is missing or someone else's.</summary>
    public bool DeleteRequests(string userId, IReadOnlyCollection<string> ids)
    {
        lock (gate)
        {
            var found = state.Requests.Where(r => ids.Contains(r.Id)).ToList();
            if (found.Count != ids.Count || found.Any(r => r.To != userId))
            {
                return false;
            }

            state.Requests.RemoveAll(found.Contains);
            Save();
            return true;
        }
    }

    private void Save()
    {
        string temp = statePath + ".tmp";
        File.WriteAllText(temp, JsonSerializer.Serialize(state));
        File.Move(temp, statePath, true);
    }

    private static State Load(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            return JsonSerializer.Deserialize<State>(File.ReadAllText(path));
        }
        catch (JsonException)
        {
            // A damaged state file is kept aside and the world starts again from the seed.
            File.Move(path, path + ".broken", true);
            return null;
        }
    }

    private static State FromSeed(string seedPath)
    {
        var seed = seedPath != null && File.Exists(seedPath)
            ? JsonSerializer.Deserialize<WorldSeed>(File.ReadAllText(seedPath)) ?? new WorldSeed()
            : new WorldSeed();
        var state = new State { DefaultUser = seed.DefaultUser ?? seed.Users.FirstOrDefault()?.Id };
        foreach (var user in seed.Users.Where(u => !string.IsNullOrEmpty(u.Id)))
        {
            state.Users[user.Id] = user;
        }

        state.Friendships = seed.Friendships.Where(p => p?.Length == 2 && state.Users.ContainsKey(p[0]) && state.Users.ContainsKey(p[1])).ToList();
        return state;
    }

    private const string ID_ALPHABET = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    private static string NewId(int length) => RandomNumberGenerator.GetString(ID_ALPHABET, length);

    private static string NewDigits(int length) => RandomNumberGenerator.GetString("0123456789", length);
}

internal static class DictionaryExtensions
{
    public static TValue Ensure<TKey, TValue>(this Dictionary<TKey, TValue> map, TKey key) where TValue : new()
    {
        if (!map.TryGetValue(key, out var value))
        {
            value = new TValue();
            map[key] = value;
        }

        return value;
    }
}
