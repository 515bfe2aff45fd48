/*
 * Checks that translations, skins and interface sounds reach the engine's own widgets and audio
 * module. The tests put a widget on a scene object, attach the binding component beside it, and
 * read the widget back. Skins, tables and the engine are static state, so both constructors set
 * them up anew before a test. The second class builds the same kind of object from a registered
 * template instead of by hand.
 */
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.UI;
using Lumaris.Presentation;
using Xunit;

namespace Lumaris.Tests.Presentation2;

/// <summary>The translated texts and skins drive the engine's own widgets.</summary>
public class WidgetBindingTests
{
    /// <summary>
    /// xUnit creates a new instance for each test, so skins loaded by one test are reset before the
    /// next.
    /// </summary>
    public WidgetBindingTests()
    {
        HeadlessEngine.Create();
        SkinManager.ResetStatics();
        Tables.Init();
    }

    [Fact]
    public void TranslatedTextWritesTheEngineTextWidget()
    {
        var obj = new SceneObject("Label");
        obj.AddComponent<RectTransform>();
        Text text = obj.AddComponent<Text>();
        var loc = obj.AddComponent<TextLocalization>();
        loc.component = "general";
        // The text is expected at once, with no engine step between this call and the assertion.
        loc.SetAndLocalizeKey("play_bt");
        Assert.Equal("Play", text.Value);
        // Changing the language must rewrite a label already shown: the same key goes from "Play"
        // to "Jugar" without touching the component again.
        LocalizationSystem.SelectLanguage("es", false);
        Assert.Equal("Jugar", text.Value);
    }

    [Fact]
    public void SkinsColourEngineImagesTextEffectsAndLayouts()
    {
        SkinManager m = SkinManager.CreateEmpty();
        // Skins are matched to components by skinnableId. The text effect enables the outline but
        // not the shadow, so its blue must not reach the widget.
        m.LoadSkinConfig(new SkinConfig
        {
            skinGroup = "Default",
            priority = 1,
            imageSkins = { new ImageSkin { skinnableId = "img", color = Color.Green } },
            TextEffects = { new TextEffectSkin { skinnableId = "fx", EnableOutlineSkin = true, OutlineColor = Color.Red, EnableShadowSkin = false, ShadowColor = Color.Blue } },
            layoutSkins = { new LayoutSkin { skinnableId = "box", x = 10, y = 20, width = 300, height = 40 } },
        });
        m.ActivateSkinGroup("Default");

        var imageObj = new SceneObject("Image");
        imageObj.AddComponent<RectTransform>();
        Image image = imageObj.AddComponent<Image>();
        // Adding a ready-made instance means the id is already set when the component is attached;
        // the colour is checked straight after.
        imageObj.AddComponent(new SkinnableImage { skinnableId = "img" });
        Assert.Equal(Color.Green, image.Color);

        var textObj = new SceneObject("Text");
        textObj.AddComponent<RectTransform>();
        Text text = textObj.AddComponent<Text>();
        text.OutlineWidth = 2f;
        text.ShadowOffset = new System.Numerics.Vector2(1, -1);
        // Remembered so that the check below proves a disabled shadow skin leaves the widget's own
        // colour alone.
        Color shadowBefore = text.ShadowColor;
        textObj.AddComponent(new SkinnableTextEffect { skinnableId = "fx" });
        Assert.Equal(Color.Red, text.OutlineColor);
        Assert.Equal(shadowBefore, text.ShadowColor);

        var boxObj = new SceneObject("Box");
        RectTransform rect = boxObj.AddComponent<RectTransform>();
        boxObj.AddComponent(new SkinnableLayout { skinnableId = "box" });
        // The skin's x and y land in the anchored position, its width and height in the size
        // delta.
        Assert.Equal(new System.Numerics.Vector2(10, 20), rect.AnchoredPosition);
        Assert.Equal(new System.Numerics.Vector2(300, 40), rect.SizeDelta);
    }

    [Fact]
    public void InterfaceCuesPlayThroughTheAudioModule()
    {
        var audio = new QZAudio();
        // The module is made the application's audio before it is initialised, and the cue is then
        // looked up on that same instance.
        Lumaris.Framework.QZApp.Audio = audio;
        audio.Initialize();
        InterfaceSound.PlayAdditive("sfx_interface_generic_button");
        Assert.True(audio.IsSoundPlaying("sfx_interface_generic_button"));
        audio.Shutdown();
        Assert.Null(InterfaceSound.Player);
    }
}

/// <summary>
/// Builds a label from a template, where components and their field values are declared first and
/// instantiated together. It keeps the engine because the translated text is checked only after a
/// step.
/// </summary>
public class TemplateBuiltTextTests
{
    private readonly HeadlessEngine engine;

    public TemplateBuiltTextTests()
    {
        engine = HeadlessEngine.Create();
        SkinManager.ResetStatics();
        Tables.Init();
    }

    [Fact]
    public void TemplateFieldsReachTheComponentsBeforeTheyApply()
    {
        SkinManager m = SkinManager.CreateEmpty();
        m.LoadSkinConfig(new SkinConfig { skinGroup = "Default", priority = 1, textSkins = { new TextSkin { skinnableId = "title", color = Color.Red } } });
        m.ActivateSkinGroup("Default");
        var node = new TemplateNode { Name = "Title" };
        node.Add<RectTransform>();
        // Placeholder text that the translation has to replace.
        node.Add<Text>(t => t.Value = "authored");
        // The callbacks fill in the key and the skin id, which the components need by the time
        // they apply themselves.
        node.Add<TextLocalization>(t => { t.component = "general"; t.key = "play_bt"; });
        node.Add<SkinnableText>(s => s.skinnableId = "title");
        Templates.Register("Test/Title", node);

        SceneObject obj = SceneObject.Instantiate(Templates.Get("Test/Title"));
        Text text = obj.GetComponent<Text>();
        // The colour is checked before any step, so the skin must already apply during
        // instantiation; the translation is given one step.
        Assert.Equal(Color.Red, text.Color);
        engine.Step();
        Assert.Equal("Play", text.Value);
    }
}
