using Keyrush.Engine.Audio;
using Keyrush.Engine.Core;
using Keyrush.Engine.Templates;
using Keyrush.Game.Presentation;

namespace Keyrush.Game.Gameplay;

/// <summary>
/// The root record of a song's stage ("maps/&lt;songId&gt;"): the singers, the judgement effect, the
/// start, end and lose animations, the beat listeners, optional tap area and note templates, and the
/// stage music.
/// </summary>
public class MapData : Component
{
    public Character? myPlayer;
    public Character? opPlayer;
    public Character? thirdPlayer;
    public TextScoreBonusEffect? textScoreBonusEffect;
    public List<SceneObject> listStartAnimation = new();
    public List<SceneObject> listEndAnimation = new();
    public List<SceneObject> listLoseAnimation = new();
    public List<SceneObject> listTick = new();
    public TemplateRef? tapArea;
    public TemplateRef? shortNote;
    public TemplateRef? longNote;
    public AudioClip? backgroundMusicStart;
    public AudioClip? backgroundMusicEnd;

    /// <summary>
    /// Exchanges the two singers' places and roles: each stands at the other's foot position, mirrored,
    /// with the other's sorting order, and <see cref="myPlayer"/> then names the former opponent.
    /// </summary>
    public void SwapCharacter()
    {
        if (myPlayer == null || opPlayer == null)
        {
            Log.Warning("SwapCharacter: the stage lacks a player or an opponent");
            return;
        }
        var myFoot = myPlayer.GetFootPosition();
        int myOrder = myPlayer.GetSortingOrder();
        var opFoot = opPlayer.GetFootPosition();
        int opOrder = opPlayer.GetSortingOrder();

        myPlayer.SetPosition(opFoot);
        Mirror(myPlayer);
        myPlayer.SetSortingOrder(opOrder);

        opPlayer.SetPosition(myFoot);
        Mirror(opPlayer);
        opPlayer.SetSortingOrder(myOrder);

        (myPlayer, opPlayer) = (opPlayer, myPlayer);
    }

    static void Mirror(Character c)
    {
        var s = c.Transform.LocalScale;
        c.Transform.LocalScale = new System.Numerics.Vector3(-s.X, s.Y, 0);
    }
}
