/*
 * Checks that a once-per-owner guard answers true the first time it sees an owner and false on
 * repeats or null. The guard also has to forget its owner when a new headless engine is created,
 * because the objects set up before are replaced along with it. The last test follows that rule
 * through to the meta screens, whose popup configs must exist on the new screen manager too.
 */
using Lumaris.Engine;
using Lumaris.Presentation;
using Xunit;

namespace Lumaris.Tests.Presentation;

public sealed class OncePerOwnerTests
{
    [Fact]
    public void ASetUpRunsOncePerOwnerAndAgainForANewOne()
    {
        HeadlessEngine.Create();
        var once = new OncePerOwner<object>();
        object first = new(), second = new();

        Assert.False(once.First(null));
        Assert.True(once.First(first));
        Assert.False(once.First(first));
        Assert.True(once.First(second));
        Assert.False(once.First(second));
    }

    [Fact]
    public void AnEngineResetForgetsTheOwner()
    {
        HeadlessEngine.Create();
        var once = new OncePerOwner<object>();
        object owner = new();
        Assert.True(once.First(owner));

        HeadlessEngine.Create();

        // The owner is the very same object as before, so only the engine reset can make this true
        // again.
        Assert.True(once.First(owner));
    }

    [Fact]
    public void ANewScreenManagerGetsTheMetaPopupsConfiguredAgain()
    {
        HeadlessEngine.Create();
        ScreenManager first = Lumaris.LiveOps.MetaScreens.Ensure();
        Assert.NotNull(first.GetScreenConfig(Lumaris.LiveOps.ShopScreenFlow.SHOP_POPUP_ID));

        HeadlessEngine.Create();
        ScreenManager second = Lumaris.LiveOps.MetaScreens.Ensure();

        // Without two distinct managers the config check below would prove nothing, since the
        // first one was already configured.
        Assert.NotSame(first, second);
        Assert.NotNull(second.GetScreenConfig(Lumaris.LiveOps.ShopScreenFlow.SHOP_POPUP_ID));
    }
}
