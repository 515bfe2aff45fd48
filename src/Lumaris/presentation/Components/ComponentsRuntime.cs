/*
 * Hooks these components into the engine without a call from the program. Initialize runs through
 * the module initializer, subscribes ResetStatics to the engine's reset event and registers the
 * component types. From then on a reset of the engine clears static state that would otherwise
 * carry over into the next session. A new component that templates should name needs a line in
 * RegisterComponents, and new static state that must not outlive a reset needs one in
 * ResetStatics.
 */
using System.Runtime.CompilerServices;
using Lumaris.Engine;

namespace Lumaris.Presentation;

/// <summary>
/// Wiring of the translated texts, skins, audio and small components into the engine: the component types
/// templates may name, and the reset of their process-wide state whenever the engine is reset.
/// </summary>
public static class ComponentsRuntime
{
#pragma warning disable CA2255 // the library hooks the engine reset as soon as it is used
    /// <summary>
    /// The runtime calls this once, before other code of the assembly is first used, so
    /// ResetStatics is subscribed a single time.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Initialize()
    {
        EngineHost.AfterReset += ResetStatics;
        RegisterComponents();
    }

    /// <summary>Allows these components in template data. Safe to call again.</summary>
    public static void RegisterComponents()
    {
        ComponentTypes.Register<TextLabel>();
        ComponentTypes.Register<RichTextLabel>();
        ComponentTypes.Register<TextMeshLabel>();
        ComponentTypes.Register<ImageLabel>();
        ComponentTypes.Register<TextLocalization>();
        ComponentTypes.Register<RichTextLocalization>();
        ComponentTypes.Register<LocalizationParamsLocalizable>();
        ComponentTypes.Register<WeblateExtension>();
        ComponentTypes.Register<LanguageSelector>();
        ComponentTypes.Register<LocalizationInitializer>();
        ComponentTypes.Register<QZI18n>();
        ComponentTypes.Register<QZI18nTextTranslator>();
        ComponentTypes.Register<SkinnableImage>();
        ComponentTypes.Register<SkinnableRawImage>();
        ComponentTypes.Register<SkinnableText>();
        ComponentTypes.Register<SkinnableLocalizedText>();
        ComponentTypes.Register<SkinnableTextEffect>();
        ComponentTypes.Register<SkinnableLayout>();
        ComponentTypes.Register<SkinnableTemplate>();
        ComponentTypes.Register<AudioManager>();
        ComponentTypes.Register<InteractableSprite>();
        ComponentTypes.Register<DefaultAnimActions>();
        ComponentTypes.Register<QZToggleButton>();
        ComponentTypes.Register<QZGenericScrollableMenu>();
        ComponentTypes.Register<EnableCanvasGroup>();
        ComponentTypes.Register<ForceSpriteBehindFather>();
        ComponentTypes.Register<SortSpriteByYDistance>();
        ComponentTypes.Register<ForceSortingLayer>();
        ComponentTypes.Register<ForceHeightSimulation>();
        ComponentTypes.Register<AdjustScaleByResolution>();
        ComponentTypes.Register<CorrectGridCellByResolution>();
        ComponentTypes.Register<BoundsGeneratorFromSprite>();
        ComponentTypes.Register<BoundsGeneratorFromMeshRenderer>();
        ComponentTypes.Register<PerfectPixel>();
        ComponentTypes.Register<SpriteManager>();
        ComponentTypes.Register<VariantLoader>();
    }

    /// <summary>Forgets every process-wide state of these parts (the engine's objects are gone already).</summary>
    public static void ResetStatics()
    {
        LocalizationSystem.ResetStatics();
        SkinManager.ResetStatics();
        QZI18n.instance = null;
        // The routine that watches a press clears this flag at its end. If a reset cuts the
        // routine off, the flag would stay true and GetSingleTouchInteraction would keep returning
        // null.
        QZInteractionLib.singleInteractionInCourse = false;
        // These three values belong together, as SetResolutionVariant writes them as a set. With
        // general, LoadSprite uses paths without a variant folder until the variant is chosen
        // again.
        SpriteManager.currentResolution = SpriteManager.ApplicationResolution.general;
        SpriteManager.scaleFactor = 1f;
        SpriteManager.inverseScaleFactor = 1f;
        QZLocalizationUtils.ResetCache();
    }
}
