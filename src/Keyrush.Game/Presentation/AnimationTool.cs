using Keyrush.Engine.Animation;
using Keyrush.Engine.Audio;
using Keyrush.Engine.Core;
using Keyrush.Game.Gameplay;

namespace Keyrush.Game.Presentation;

/// <summary>
/// Receiver of stage animation events: swaps a singer's state machine, moves the camera focus, plays a
/// sound or the background music. Outside the "Game" scene the stage operations do nothing.
/// </summary>
public class AnimationTool : Component
{
    static MapData? Map
    {
        get
        {
            var game = GameController.THIS;
            return game != null ? game.mapData : null;
        }
    }

    public void ChangeOpponentPlayer(AnimatorController controller)
    {
        Log.Info("ChangeOpponentPlayer");
        var map = Map;
        if (map != null && map.opPlayer != null) map.opPlayer.ChangeAnimator(controller);
    }

    public void ChangeThirdPlayer(AnimatorController controller)
    {
        Log.Info("ChangeThirdPlayer");
        var map = Map;
        if (map != null && map.thirdPlayer != null) map.thirdPlayer.ChangeAnimator(controller);
    }

    public void ChangeMyPlayer(AnimatorController controller)
    {
        Log.Info("Change my player");
        var map = Map;
        if (map != null && map.myPlayer != null) map.myPlayer.ChangeAnimator(controller);
    }

    /// <summary>Focuses the third character for 0, the player for 1 and the opponent for anything else.</summary>
    public void FocusCharacter(int index)
    {
        var game = GameController.THIS;
        if (game == null || game.mapData == null) return;
        var map = game.mapData;
        game.FocusCharacter(index switch
        {
            0 => map.thirdPlayer,
            1 => map.myPlayer,
            _ => map.opPlayer,
        });
    }

    public void PlaySound(AudioClip clip) => AudioManager2.Instance.PlaySFX(clip, "");

    public void PlayBGMusic(AudioClip clip)
    {
        if (clip == null) AudioManager2.Instance.StopBGM();
        else AudioManager2.Instance.PlayBGMusic(clip, true);
    }
}
