/*
 * Forwards button calls to LocalizationSystem, which makes the language change; the component
 * itself keeps no state.
 */
using Lumaris.Engine;

namespace Lumaris.Presentation;

/// <summary>Language stepping for buttons.</summary>
public class LanguageSelector : Behaviour
{
    public void SelectNextLanguage() => LocalizationSystem.SelectNextLanguage();

    public void SelectPreviousLanguage() => LocalizationSystem.SelectPreviousLanguage();
}
