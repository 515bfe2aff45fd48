using Lumaris.Game;

namespace Lumaris.LiveOps;

/// <summary>The mute setting's bits: 1 music off, 2 sound effects off.</summary>
public static class MuteBits
{
    public static MuteSettings Apply(MuteSettings current, MuteSettings bit, bool muted) =>
        muted ? (MuteSettings)((int)current | (int)bit) : (MuteSettings)((int)current & ~(int)bit);

    public static bool Has(MuteSettings current, MuteSettings bit) => ((int)current & (int)bit) != 0;
}
