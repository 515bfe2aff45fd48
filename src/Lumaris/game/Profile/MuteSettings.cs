namespace Lumaris.Game;

/// <summary>The player's mute setting: bit 1 mutes music, bit 2 mutes sound effects.</summary>
[Flags]
public enum MuteSettings
{
    Default = 0,
    MuteBGM = 1,
    MuteSFX = 2,
    MuteAll = 3,
}
