/*
 * Decides which tutorial popup, if any, opens on the player's current stage. InitTutorial fills a
 * table of tutorial type to stage from the remote config, plus a list that keeps the enum order.
 * CheckForTutorial then searches that list against the current stage index, so it finds nothing
 * until InitTutorial has run.
 */
using Lumaris.Game;

namespace Lumaris.Match3View;

public class DefaultMatch3TutorialFlow : StrategyMatch3TutorialFlow
{
    public const string ERR_INVALID_INDEX = "Match3ScreenFlow: Invalid tutorial index";

    public DefaultMatch3TutorialFlow(ILevelFlow flow) : base(flow) { }

    public override void InitTutorial()
    {
        // Clearing both collections lets the method run again without listing a type twice.
        _tutorialStages.Clear();
        _tutorialOrder.Clear();
        // With no remote config, a newly constructed one supplies its own initial stage values.
        Match3TutorialRemoteConfig config = Match3TutorialRemoteConfig.GetConfig() ?? new Match3TutorialRemoteConfig();
        int previous = 0;
        for (int i = 0; i <= (int)Match3TutorialPopup.TutorialType.box; i++)
        {
            var type = (Match3TutorialPopup.TutorialType)i;
            // A second page takes the stage of the last type stored: if bubble resolved to 12,
            // previous is 12 and bubble2 gets 12 as well.
            int? stage = StageOf(config, type, previous);
            if (stage == null)
            {
                Lumaris.Framework.QZDebug.LogError(ERR_INVALID_INDEX);
                // A skipped type enters neither collection and leaves previous untouched, so the
                // lookup by listed type below cannot miss.
                continue;
            }

            _tutorialStages[type] = stage.Value;
            _tutorialOrder.Add(type);
            previous = stage.Value;
        }
    }

    /// <summary>The stage a tutorial type opens at; the second pages take their first page's stage.</summary>
    public static int? StageOf(Match3TutorialRemoteConfig c, Match3TutorialPopup.TutorialType type, int previous) => type switch
    {
        Match3TutorialPopup.TutorialType.match3Basic => c.match3Basic,
        Match3TutorialPopup.TutorialType.specialPiecesLine => c.specialPiecesLine,
        Match3TutorialPopup.TutorialType.specialPiecesCross => c.specialPiecesCross,
        Match3TutorialPopup.TutorialType.drink => c.drink,
        Match3TutorialPopup.TutorialType.popsicle => c.popsicle,
        Match3TutorialPopup.TutorialType.seaHorse => c.seaHorse,
        Match3TutorialPopup.TutorialType.coconut => c.coconut,
        Match3TutorialPopup.TutorialType.bubble => c.bubble,
        Match3TutorialPopup.TutorialType.bubble2 => previous,
        Match3TutorialPopup.TutorialType.twig => c.twig,
        Match3TutorialPopup.TutorialType.pearl => c.pearl,
        Match3TutorialPopup.TutorialType.teleport => c.teleport,
        Match3TutorialPopup.TutorialType.popsicleLine => c.popsicleLine,
        Match3TutorialPopup.TutorialType.rainbow => c.rainbow,
        Match3TutorialPopup.TutorialType.jam => c.jam,
        Match3TutorialPopup.TutorialType.jam2 => previous,
        Match3TutorialPopup.TutorialType.jamline => c.jamline,
        Match3TutorialPopup.TutorialType.rope => c.rope,
        Match3TutorialPopup.TutorialType.box => c.box,
        _ => null,
    };

    public override void CheckForTutorial()
    {
        int stage = PlayerStatus.GetCurrentStageIndex();
        foreach (Match3TutorialPopup.TutorialType type in _tutorialOrder)
        {
            // The first match wins, so of two types sharing a stage only the one with the lower
            // enum value opens here.
            if (_tutorialStages[type] == stage)
            {
                _match3ScreenFlow.ShowTutorialPopup(type);
                return;
            }
        }
    }
}
