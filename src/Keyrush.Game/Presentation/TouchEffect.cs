using Keyrush.Engine.Core;
using Keyrush.Engine.Effects;
using Keyrush.Engine.Spatial;

namespace Keyrush.Game.Presentation;

/// <summary>The hit particle of a lane: its start colour is the lane's colour.</summary>
public class TouchEffect : Component
{
    public ParticleEmitter? particle;
    public List<Color> colorLane = new();

    /// <summary>Colours the particles for <paramref name="lane"/>; a lane without a colour leaves them as they are.</summary>
    public void SetColorId(int lane)
    {
        if (particle == null || lane < 0 || lane >= colorLane.Count) return;
        particle.StartColor = colorLane[lane];
    }
}
