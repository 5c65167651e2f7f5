namespace Keyrush.Game.Presentation;

/// <summary>Something that reacts to the song's beat; the conductor calls <see cref="Tick"/> on every beat.</summary>
public interface ITickListener
{
    void Tick(int bpm);
}

/// <summary>A character that the notes make sing.</summary>
public interface ISinger
{
    void Sing(int lane);
    void SingLongStart(int lane);
    void SingLongEnd(int lane);
    void MissNote(int lane);
}
