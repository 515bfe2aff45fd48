/*
 * Tests character portraits drawn from skeleton data on a real NarrativeScreen, with the engine
 * clock stepped by hand. The fixture builds a canvas, an active screen and one character, hero,
 * whose rig comes from inline JSON. Show and Order send portrait orders to the screen, and the
 * tests then read the rig's parent, animation, colour and destroyed flag. Fades and dimming
 * advance as the engine is stepped, so a colour assertion depends on the seconds stepped before
 * it. The last test puts the same character on the new-day card.
 */
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.Skeletal;
using Lumaris.Engine.UI;
using Lumaris.Framework;
using Lumaris.Tests.Game;
using Lumaris.Town;
using Xunit;

namespace Lumaris.Tests.Town;

/// <summary>The stage's skeletal portraits on a real narrative screen, headless: dispatch by kind, fades and dimming.</summary>
public class SkeletalPortraitStageTests : GameTestBase
{
    /// <summary>
    /// The smallest rig these tests need: one bone, one slot and two animations, so that a change
    /// from "idle" to "wave" can be seen.
    /// </summary>
    private const string Rig = """
    { "name": "rig", "bones": [ {"name":"root"} ],
      "slots": [ {"name":"body","bone":"root","attachment":"rig_body","offsetY":100,"width":200,"height":200} ],
      "animations": [ {"name":"idle","duration":1}, {"name":"wave","duration":1} ] }
    """;

    private readonly NarrativeScreen screen;
    /// <summary>
    /// The test framework makes a new instance of this class for each test case, so flags such as
    /// Dimmed and OnStage start fresh for hero.
    /// </summary>
    private readonly LiveCharacter hero = new LiveCharacter(new NarrativeCharacter { nameText = "hero", skeleton = SkeletonData.FromJson(Rig) }, "hero");

    public SkeletalPortraitStageTests()
    {
        Canvas canvas = UIFactory.Canvas("Canvas", CanvasLayer.Default);
        screen = NarrativeScreen.Create(canvas.Transform);
        screen.SceneObject.SetActive(true);
        // Clears the log after the screen is built, so that Logged finds messages from the test
        // body and not from this setup.
        LogManagement.ResetLogs();
    }

    /// <summary>
    /// Kind and animation are written twice, in the command and on the order itself. A test can
    /// change the order's copy alone to see which one the screen follows.
    /// </summary>
    private static PortraitOrder Order(LiveCharacter character, PortraitDisplay display, PortraitType type, StagePosition at = StagePosition.Left, float fade = PortraitOrder.FADE_DURATION) => new PortraitOrder
    {
        Command = new PortraitCommand { character = character.Key, display = display, portraitType = type, toPosition = at, skeletalAnimation = "idle" },
        Character = character,
        PortraitTemplate = character.Template.skeleton,
        PortraitType = type,
        SkeletalAnimation = "idle",
        FadeDuration = fade,
    };

    /// <summary>
    /// Puts the kind and position on the character first, then sends the order. The callback must
    /// have run by the time Portrait returns: a show does not make the story wait for its fade.
    /// </summary>
    private void Show(LiveCharacter character, PortraitType type, StagePosition at = StagePosition.Left)
    {
        character.portraitType = type;
        character.Position = at;
        bool done = false;
        screen.Portrait(Order(character, PortraitDisplay.Show, type, at), () => done = true);
        Assert.True(done);
    }

    [Fact]
    public void ASkeletalPortraitFadesInAtItsPositionIsReusedAndFadesOutBeforeItGoes()
    {
        Show(hero, PortraitType.Skeletal, StagePosition.Right);
        SkeletonGraphic rig = screen.SkeletalPortraitOf(hero);
        Assert.NotNull(rig);
        // Rigs and pictures have separate lookups; a skeletal portrait must not also appear as a
        // picture.
        Assert.Null(screen.PortraitOf(hero));
        Assert.True(hero.OnStage);
        // The rig hangs under an object named after the stage position, so its parent's name tells
        // where it stands.
        Assert.Equal("Right", rig.Transform.Parent.SceneObject.Name);
        Assert.Equal("idle", rig.AnimationState.GetCurrent(0).Animation.Name);
        // The fade starts fully transparent. After 0.5 s the alpha is somewhere in between, and
        // the wide range leaves the easing curve open; after 1.1 s the colour is plain white.
        Assert.Equal(0f, rig.Color.A);
        Engine.StepSeconds(0.5f, 1f / 60f);
        Assert.InRange(rig.Color.A, 0.2f, 0.98f);
        Engine.StepSeconds(0.6f, 1f / 60f);
        Assert.Equal(Color.White, rig.Color);

        // A second show moves the same rig and plays the command's animation.
        PortraitOrder wave = Order(hero, PortraitDisplay.Show, PortraitType.Skeletal, StagePosition.Left);
        // Command still says "idle", so the "wave" found below proves that the order's own field
        // decides.
        wave.SkeletalAnimation = "wave";
        screen.Portrait(wave, null);
        Assert.Same(rig, screen.SkeletalPortraitOf(hero));
        Assert.Equal("Left", rig.Transform.Parent.SceneObject.Name);
        Assert.Equal("wave", rig.AnimationState.GetCurrent(0).Animation.Name);
        Assert.Equal("wave", hero.SkeletalAnimation);

        // The character lets go of the rig at once, while the object stays behind to fade: still
        // partly visible after 0.25 s and destroyed by 0.65 s.
        screen.Portrait(Order(hero, PortraitDisplay.Hide, PortraitType.Skeletal), null);
        Assert.False(hero.OnStage);
        Assert.Null(screen.SkeletalPortraitOf(hero));
        Engine.StepSeconds(0.25f, 1f / 60f);
        Assert.False(rig.IsDestroyed);
        Assert.InRange(rig.Color.A, 0.1f, 0.9f);
        Engine.StepSeconds(0.4f, 1f / 60f);
        Assert.True(rig.IsDestroyed);
    }

    [Theory]
    // a fade of 0 or less takes the shortest time there is: gone within two frames
    [InlineData(0f)]
    [InlineData(-1f)]
    public void AHideWithoutAFadeTakesThePortraitAwayAtOnce(float fade)
    {
        Show(hero, PortraitType.Skeletal);
        // The rig has to be fetched before the hide, because the lookup returns null as soon as
        // the order is handled.
        SkeletonGraphic rig = screen.SkeletalPortraitOf(hero);
        screen.Portrait(Order(hero, PortraitDisplay.Hide, PortraitType.Skeletal, fade: fade), null);
        Engine.StepFrames(2);
        Assert.True(rig.IsDestroyed);
    }

    [Fact]
    public void DimmingTweensTheRigToHalfLightAndBackOnlyWhenTheFlagChanges()
    {
        Show(hero, PortraitType.Skeletal);
        SkeletonGraphic rig = screen.SkeletalPortraitOf(hero);
        // Waits out the fade-in, so that the colour changes measured below come from dimming
        // alone.
        Engine.StepSeconds(1.1f, 1f / 60f);
        screen.SetDimmed(hero, true);
        Assert.True(hero.Dimmed);
        Engine.StepSeconds(0.25f, 1f / 60f);
        // Half-way through, red lies between full and half light while alpha stays at 1: dimming
        // darkens the rig without making it transparent.
        Assert.InRange(rig.Color.R, 0.51f, 0.99f);
        Assert.Equal(1f, rig.Color.A);
        Engine.StepSeconds(0.3f, 1f / 60f);
        Assert.Equal(NarrativeScreen.DimmedColor, rig.Color);

        // The same flag again changes nothing (a colour set meanwhile stays).
        rig.Color = new Color(0.7f, 0.7f, 0.7f, 1f);
        screen.SetDimmed(hero, true);
        Engine.StepSeconds(0.6f, 1f / 60f);
        Assert.Equal(new Color(0.7f, 0.7f, 0.7f, 1f), rig.Color);

        // The flag really changes here, so a tween runs from the marker grey back to white.
        screen.SetDimmed(hero, false);
        Engine.StepSeconds(0.6f, 1f / 60f);
        Assert.Equal(Color.White, rig.Color);

        // Without a portrait on the stage the stage says so.
        screen.Portrait(Order(hero, PortraitDisplay.Hide, PortraitType.Skeletal), null);
        screen.SetDimmed(hero, true);
        Assert.True(Logged("portrait object of hero is missing"));
    }

    [Fact]
    public void PortraitsOfOtherKindsMakeNoRigAndARigWithoutSkeletonSaysSo()
    {
        var plain = new LiveCharacter(new NarrativeCharacter { nameText = "plain" }, "plain");
        // The kind None puts nothing on the stage, neither rig nor picture, yet the order still
        // completes.
        Show(plain, PortraitType.None);
        Assert.Null(screen.SkeletalPortraitOf(plain));
        Assert.Null(screen.PortraitOf(plain));

        // This character has no skeleton, so the request logs a message and leaves it off the
        // stage. The callback still runs, otherwise Show would fail and a story would hang here.
        Show(plain, PortraitType.Skeletal);
        Assert.Null(screen.SkeletalPortraitOf(plain));
        Assert.False(plain.OnStage);
        Assert.True(Logged(NarrativeScreen.SKELETON_GRAPHIC_MISSING));

        // A sprite portrait of a character that also has a rig stays a picture.
        Show(hero, PortraitType.Sprite);
        Assert.Null(screen.SkeletalPortraitOf(hero));
    }

    [Fact]
    public void TheEndOfTheNarrativeTakesTheRigsAway()
    {
        Show(hero, PortraitType.Skeletal);
        SkeletonGraphic rig = screen.SkeletalPortraitOf(hero);
        screen.End();
        // One frame is enough: the end of a narrative removes rigs without the fade that a hide
        // uses.
        Engine.StepFrames(1);
        Assert.True(rig.IsDestroyed);
        Assert.Null(hero.PortraitObject);
    }

    [Theory]
    // kind, silhouette only, picture shown, rig shown
    [InlineData(PortraitType.Skeletal, false, false, true)]
    [InlineData(PortraitType.Skeletal, true, false, true)]
    [InlineData(PortraitType.Sprite, true, true, false)]
    [InlineData(PortraitType.None, false, false, false)]
    public void TheNewDayCardShowsTheCharacterByItsKind(PortraitType kind, bool silhouette, bool picture, bool rig)
    {
        // The portrait refers to its sprite by name, so the next line registers a small texture
        // under that same name for the picture to be found.
        hero.Template.portraits.Add(new CharacterPortrait { name = "happy", sprite = "rig_body" });
        Sprites.Register(new Sprite("rig_body", Texture.FromPixels("rig_body", 4, 4, new uint[16])));
        var card = new NewDayCommand { day = 2, chapter = 1, character = "hero", portrait = "happy", portraitType = kind, skeletalAnimation = "wave", useOnlyPortraitSilhouete = silhouette };
        screen.NewDay(card, hero, () => { });
        Assert.True(screen.IsCardShown);
        Assert.Equal(picture, screen.CardPortrait.SceneObject.ActiveSelf);
        Assert.Equal(rig, screen.CardSkeleton.SceneObject.ActiveSelf);
        // NewDay writes the skeleton into the card: the character's own for a skeletal portrait,
        // null for the other kinds.
        Assert.Equal(rig ? hero.Template.skeleton : null, card.skeletonData);
        Graphic shown = rig ? screen.CardSkeleton : screen.CardPortrait;
        // The silhouette shader is expected when the card asks for it and something is shown. For
        // the None row the hidden picture is inspected and must carry no shader.
        Assert.Equal(silhouette && (rig || picture) ? Materials.SilhouetteShader : null, shown.Material?.Shader);
        if (rig) Assert.Equal("wave", screen.CardSkeleton.AnimationState.GetCurrent(0).Animation.Name);
    }
}
