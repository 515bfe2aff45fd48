/*
 * Drives the player-name popup on a headless engine with a temporary data directory. The
 * constructor builds the engine, the preferences store, the screens and the popup registrations in
 * that order, and Dispose undoes the shared state. Each test opens the popup through Show, acts on
 * it through its fields, CheckWord or the back key, and then reads the shake count, the visibility
 * and the stored preferences.
 */
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Presentation;
using Lumaris.Tests.Support;
using Xunit;

namespace Lumaris.Tests.Game;

/// <summary>The player-name popup from its shipped template: what is stored, when it shakes, what the back key does.</summary>
public sealed class HomePopupsTests : IDisposable
{
    private readonly HeadlessEngine engine;
    private readonly string dataDir;

    public HomePopupsTests()
    {
        engine = HeadlessEngine.CreateWithTempData(out dataDir, new EngineOptions { EchoConsole = false });
        QZPlayerPrefs.Instance = new QZDBPlayerPrefs();
        TestScreens.Install(animatePopups: false);
        GamePopups.Ensure(TestScreens.Manager);
    }

    public void Dispose()
    {
        TestScreens.Uninstall();
        LibraryDatabase.Release();
        try
        {
            Directory.Delete(dataDir, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Steps three frames after opening and requires the popup to be showing, so the tests start
    /// from an open popup.
    /// </summary>
    private EnterYourNamePopUp Show()
    {
        var popup = (EnterYourNamePopUp)ScreenManager.instance.ShowPopup(GamePopups.ENTER_YOUR_NAME_POPUP_ID);
        engine.StepFrames(3);
        Assert.True(popup.IsShowing);
        return popup;
    }

    /// <summary>
    /// A null storedName means the name was refused: nothing is stored and the popup stays open. A
    /// single space counts as a name.
    /// </summary>
    [Theory]
    [InlineData("", 1, null, null)]
    [InlineData(" ", 0, " ", "input_name_title_2")]
    [InlineData("Ana", 0, "Ana", "input_name_title_2")]
    public void OnlyAnEmptyNameShakesTheNamePopupAnyOtherIsStoredWithTheChosenFormOfAddress(string typed, int shakes, string storedName, string storedKey)
    {
        EnterYourNamePopUp popup = Show();
        Assert.Equal(GamePopups.PronounKeys.Length, popup.treatmentPronounUI.Options.Count);
        // Value is a zero-based index, so 1 picks the second option, whose key is
        // "input_name_title_2".
        popup.treatmentPronounUI.Value = 1;
        popup.inputNameFieldUI.Text = typed;

        popup.CheckWord();
        engine.StepFrames(3);

        Assert.Equal(shakes, popup.Shakes);
        Assert.Equal(storedName == null, popup.IsShowing);
        Assert.Equal(storedName ?? "", Prefs.GetString(PlayerStatus.PLAYER_NAME_KEY, ""));
        Assert.Equal(storedKey ?? "", Prefs.GetString(PlayerStatus.PRONOUN_KEY, ""));
        if (storedName == null) Assert.True(FadeGroups.IsInteractable(popup.Body));
    }

    [Fact]
    public void AFormOfAddressMatchingNoKeyIsStoredAsTheEmptyKey()
    {
        EnterYourNamePopUp popup = Show();
        // Replacing the option's text at index 0 is enough to lose its key, so the key is matched
        // by text and not by position.
        popup.treatmentPronounUI.Options[0] = "Captain";
        popup.treatmentPronounUI.Value = 0;
        popup.inputNameFieldUI.Text = "Ana";

        popup.CheckWord();

        Assert.Equal("Ana", Prefs.GetString(PlayerStatus.PLAYER_NAME_KEY, ""));
        // The fallback "x" differs from the expected value, so a key that was never written would
        // fail here.
        Assert.Equal("", Prefs.GetString(PlayerStatus.PRONOUN_KEY, "x"));
    }

    [Fact]
    public void ThreeBackKeyPressesShakeTheNamePopupThreeTimesAndLeaveItOpen()
    {
        EnterYourNamePopUp popup = Show();

        for (int i = 0; i < 3; i++)
        {
            BackKeyInput.Press();
            // At 60 frames a second this is 36 frames per press, after which the body must be back
            // at its rest position.
            engine.StepSeconds(0.6f, 1f / 60f);
        }

        Assert.Equal(3, popup.Shakes);
        Assert.True(popup.IsShowing);
        Assert.Equal(System.Numerics.Vector3.Zero, popup.Body.Transform.LocalPosition);
    }
}
