using Duskport.Game.Flow;
using Duskport.Game.Player;
using Duskport.Platform.Core;
using Duskport.Platform.UI;

namespace Duskport.Desktop.App;

/// <summary>
/// A debugging aid for looking at a fight: in the game scene it skips the story, rings the phone as
/// soon as the character stands in the street, answers the call a moment later and draws the weapon
/// when the chapter starts, as a player would.
/// </summary>
internal sealed class Autoplay
{
    private const float AnswerAfter = 1.5f;

    private float _answerAt = -1f;
    private bool _drawn;

    /// <summary>True once the chapter has begun (its objective is set).</summary>
    public bool ChapterStarted { get; private set; }

    public Autoplay(int chapter)
    {
        // The call offers the chapter stored as the one to play.
        ProgressKeys.SetInt(ProgressKeys.CurrentLevel, chapter);
    }

    /// <summary>Looks at the game scene after a frame and does what a player would do next.</summary>
    public void AfterFrame()
    {
        UIManager? ui = UIManager.instance;
        GameManager? game = GameManager.instance;
        if (ui == null || game == null)
        {
            return;
        }

        if (ui.skipStoryButton != null && ui.skipStoryButton.ActiveInHierarchy && !ui.skipStory)
        {
            ui.SkipStory();
        }

        ChapterStarted |= game.activeObjective != null;
        SceneObject? phone = ui.mobilePhoneBtn;
        PlayerController? player = game.activePlayer != null ? game.activePlayer.GetComponent<PlayerController>() : null;
        if (player != null && game.activeObjective != null && !player.shootModeStatus && !_drawn)
        {
            player.ShowShootingMode();
            _drawn = true;
        }

        if (phone == null || game.activePlayer == null || game.activeLevel != null || ui.callInProgress)
        {
            _answerAt = -1f;
            return;
        }

        if (!phone.ActiveSelf)
        {
            ui.RequestForCall();
            _answerAt = GameTime.Time + AnswerAfter;
        }
        else if (_answerAt >= 0f && GameTime.Time >= _answerAt)
        {
            phone.GetComponent<UIButton>()?.Click();
            _answerAt = -1f;
        }
    }
}
