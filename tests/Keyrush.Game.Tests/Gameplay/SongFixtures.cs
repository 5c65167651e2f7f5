/*
 * Builds inputs for the gameplay tests in code: charts, WAV bytes, song records and a conductor
 * joined to its player. The static helpers keep nothing between calls, so two tests never share a
 * chart or a buffer. ClockConductor overrides the song clock with a plain field, so a test moves
 * song time by assigning it instead of by playing audio.
 */
using System.Buffers.Binary;
using Keyrush.Engine.Core;
using Keyrush.Game.Gameplay;
using Keyrush.Game.Gameplay.Charts;
using Keyrush.Game.Gameplay.Songs;

namespace Keyrush.Game.Tests.Gameplay;

/// <summary>Small charts, song audio files and a conductor with a settable song clock.</summary>
internal static class SongFixtures
{
    /// <summary>A chart whose segments hold rows of (start time, groups in the row).</summary>
    public static LevelChart Chart(int bpm, int numNote, params (float time, int groups)[][] segments)
    {
        var chart = new LevelChart { bpm = bpm, numNote = numNote, isLoaded = true };
        // The counter runs on across rows and segments and starts at 1, so no two groups of a
        // chart share a num.
        int num = 1;
        foreach (var rows in segments)
        {
            var seg = new ChartSegment { speed = 1 };
            foreach (var (time, groups) in rows)
            {
                var row = new List<ChartGroup>();
                for (int g = 0; g < groups; g++)
                {
                    // Ids wrap at four: a row of 5 groups gets note ids 0, 1, 2, 3, 0, all with
                    // the row's start time.
                    var group = new ChartGroup { num = num++, noteId = g % 4, startTime = time, sizeY = 1.6f, speed = 1 };
                    group.notes.Add(new ChartNote(g % 4, 1, time, 0));
                    row.Add(group);
                }
                seg.notes.Add(row);
            }
            chart.segments.Add(seg);
        }
        return chart;
    }

    /// <summary>A 16-bit mono WAV of a quiet tone (the decoders sniff the format, whatever the file's ending).</summary>
    public static byte[] Wav(double seconds, int rate = 44100)
    {
        // 0.5 s at 44100 gives 22050 frames, so 44 header bytes plus 44100 data bytes.
        int frames = (int)Math.Round(seconds * rate);
        var b = new byte[44 + frames * 2];
        void Ascii(int at, string s) { for (int i = 0; i < 4; i++) b[at + i] = (byte)s[i]; }
        // The RIFF size leaves out the first 8 bytes: 36 header bytes remain, plus the samples.
        Ascii(0, "RIFF"); BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + frames * 2);
        Ascii(8, "WAVE"); Ascii(12, "fmt ");
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        // A mono 16-bit frame takes 2 bytes, so the byte rate is twice the sample rate and must
        // agree with the block size of 2 written next.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        Ascii(36, "data"); BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), frames * 2);
        // The phase moves 0.05 radians per sample, about 351 Hz at 44100, with a peak of 2000 out
        // of 32767.
        for (int i = 0; i < frames; i++)
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), (short)(2000 * Math.Sin(i * 0.05)));
        return b;
    }

    public static Song Song(string id, bool hasVocal) => new(id, id, "Song " + id, "Singer", true, false, true, hasVocal);

    /// <summary>A conductor and its player on one object.</summary>
    public static (MusicController conductor, MusicPlayer player) Conductor()
    {
        var so = new SceneObject("Conductor");
        var player = so.AddComponent<MusicPlayer>();
        var conductor = so.AddComponent<MusicController>();
        conductor.musicPlayer = player;
        return (conductor, player);
    }
}

/// <summary>A conductor whose song clock the test sets.</summary>
public sealed class ClockConductor : MusicController
{
    public float songTime;
    public override float GetCurrentTimePlay() => songTime;
}
