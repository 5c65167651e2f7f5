namespace Keyrush.Content.Music;

/// <summary>How dense a sung note is: which difficulties keep it in their chart.</summary>
public enum Tier { Core = 0, Normal = 1, Hard = 2 }

/// <summary>One sung note (or a lead-instrument note for songs without vocals).</summary>
public sealed class SungNote
{
    public double Beat;        // onset, beats from the start of the grid
    public double GateSec;     // how long the note sounds
    public int Midi;
    public bool Player;        // sung by the player's character (else by the opponent)
    public Tier Tier;
    public bool Sustain;       // held note: a long note in the charts
    public int Lane;           // 0..3
    public int Vowel;          // 0..4
    public int Phrase;
    /// <summary>Harmony note sung with a main note; null for main notes.</summary>
    public SungNote? Main;
    public double OnsetSec(double beatSec) => Beat * beatSec;
}

public readonly record struct Tone(double Beat, double Beats, int Midi, float Vel);

public enum Drum { Kick, Snare, HatClosed, HatOpen, Clap, Tom }

public readonly record struct DrumHit(double Beat, Drum Kind, float Vel);

/// <summary>The whole arrangement of one song; the audio and the charts are both made from it.</summary>
public sealed class Score
{
    public required int Bpm;
    public required int BeatsPerBar;
    public required int Bars;
    public double BeatSec => 60.0 / Bpm;
    public double GridSec => Bars * BeatsPerBar * BeatSec;
    public readonly List<SungNote> Sung = new();
    public readonly List<Tone> Bass = new();
    public readonly List<Tone> Pad = new();
    public readonly List<Tone> Pluck = new();
    public readonly List<DrumHit> Drums = new();
    public int Style;            // timbre family 0..3
    public int LeadTimbre;       // for songs without vocals
    public int PlayerVoice;      // 0..n singer timbre
    public int OpponentVoice;
}
