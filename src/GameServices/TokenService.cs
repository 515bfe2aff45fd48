using System.Security.Cryptography;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Lumaris.GameServices;

/// <summary>What a token is for; kept in its "use" claim so that one kind cannot stand in for another.</summary>
public enum TokenUse
{
    /// <summary>A sign-in token the server hands out for one authentication project.</summary>
    Custom,
    /// <summary>An ID token of a signed-in account.</summary>
    Id,
    /// <summary>Renews ID tokens of a signed-in account.</summary>
    Refresh,
    /// <summary>The social network's access token of a user.</summary>
    SocialAccess,
    /// <summary>An Apple identity token (only minted by tests: there is no Apple sign-in on this platform).</summary>
    AppleIdentity,
}

/// <summary>
/// Signs and checks the server's short tokens (HMAC-SHA256). The key is made at the first run and kept in the
/// server's data folder with owner-only permissions; it is never logged and never leaves the process.
/// </summary>
public sealed class TokenService
{
    public const string ISSUER = "lumaris-game-services";
    public const string KEY_FILE = "signing-key";
    private const string USE_CLAIM = "use";
    private const string ANONYMOUS_CLAIM = "anon";

    private readonly SymmetricSecurityKey key;
    private readonly JsonWebTokenHandler handler = new() { SetDefaultTimesOnTokenCreation = true };

    public TokenService(string dataDirectory)
    {
        key = new SymmetricSecurityKey(LoadOrCreateKey(dataDirectory));
    }

    /// <summary>Lifetime of ID tokens; the client renews them with its refresh token.</summary>
    public TimeSpan IdTokenLifetime { get; set; } = TimeSpan.FromHours(1);

    public string Issue(TokenUse use, string audience, string subject, bool anonymous = false)
    {
        TimeSpan lifetime = use switch
        {
            TokenUse.Refresh => TimeSpan.FromDays(60),
            TokenUse.SocialAccess => TimeSpan.FromDays(60),
            TokenUse.Custom => TimeSpan.FromMinutes(10),
            _ => IdTokenLifetime,
        };
        var claims = new Dictionary<string, object>
        {
            [JwtRegisteredClaimNames.Sub] = subject,
            [USE_CLAIM] = use.ToString(),
            [JwtRegisteredClaimNames.Jti] = Guid.NewGuid().ToString("N"),
        };
        if (use == TokenUse.Id)
        {
            claims[ANONYMOUS_CLAIM] = anonymous;
        }

        var now = DateTime.UtcNow;
        return handler.CreateToken(new SecurityTokenDescriptor
        {
            Issuer = ISSUER,
            Audience = audience,
            Claims = claims,
            IssuedAt = now,
            NotBefore = now.AddSeconds(-5),
            Expires = now.Add(lifetime),
            SigningCredentials = new SigningCredentials(key, SecurityAlgorithms.HmacSha256),
        });
    }

    /// <summary>The token's subject when it is well signed, unexpired, of the given use and for one of the audiences; else null.</summary>
    public async Task<string> ValidateAsync(string token, TokenUse use, params string[] audiences)
    {
        if (string.IsNullOrWhiteSpace(token) || token.Length > 8192)
        {
            return null;
        }

        TokenValidationResult result = await handler.ValidateTokenAsync(token, new TokenValidationParameters
        {
            ValidIssuer = ISSUER,
            ValidAudiences = audiences,
            IssuerSigningKey = key,
            ValidateLifetime = true,
            ClockSkew = TimeSpan.FromSeconds(5),
        }).ConfigureAwait(false);
        if (!result.IsValid || !result.Claims.TryGetValue(USE_CLAIM, out object claimedUse) || !use.ToString().Equals(claimedUse as string, StringComparison.Ordinal))
        {
            return null;
        }

        return result.Claims.TryGetValue(JwtRegisteredClaimNames.Sub, out object subject) ? subject as string : null;
    }

    private static byte[] LoadOrCreateKey(string dataDirectory)
    {
        OwnerOnlyFiles.CreateFolder(dataDirectory);
        string path = Path.Combine(dataDirectory, KEY_FILE);
        if (File.Exists(path))
        {
            try
            {
                byte[] stored = Convert.FromBase64String(File.ReadAllText(path).Trim());
                if (stored.Length >= 32)
                {
                    return stored;
                }
            }
            catch (FormatException)
            {
                // A damaged key file is replaced: tokens signed with it stop being valid, nothing else is lost.
            }
        }

        byte[] fresh = RandomNumberGenerator.GetBytes(32);
        OwnerOnlyFiles.WriteAtomically(path, System.Text.Encoding.ASCII.GetBytes(Convert.ToBase64String(fresh)));
        return fresh;
    }
}
