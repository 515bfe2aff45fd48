using Lumaris.Framework;

namespace Lumaris.Online;

/// <summary>Minimal audio module until the presentation framework's audio service lands.</summary>
public class AudioStandIn : MinimalModule, IAudioManager
{
}

/// <summary>Minimal audio-analytics module until the presentation framework's audio analytics land.</summary>
public class AudioAnalyticsStandIn : MinimalModule
{
    public AudioAnalyticsStandIn(ISession session, IPlayerAudioConfigProvider playerAudioConfigProvider)
    {
        playerAudioConfigProvider.ThrowIfNull(nameof(playerAudioConfigProvider));
    }
}
