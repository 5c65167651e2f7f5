using Keyrush.Engine.Core;

namespace Keyrush.Engine.Audio;

/// <summary>
/// The audio facility: one <see cref="Mixer"/> and the output it feeds, installed by the host.
/// Without an installed output sources still take commands, but no time passes for them.
/// </summary>
public static class AudioEngine
{
    static Mixer? mixer;
    static IAudioOutput? output;

    static AudioEngine() => EngineStatics.Register(Reset);

    /// <summary>The mixer every source plays through.</summary>
    public static Mixer Mixer => mixer ??= new Mixer();

    /// <summary>The installed output, or null.</summary>
    public static IAudioOutput? Output => output;

    /// <summary>The mixer's clock in seconds (samples mixed / rate): the clock of scheduled end times.</summary>
    public static double Time => Mixer.Time;

    /// <summary>
    /// Makes <paramref name="newOutput"/> the output (closing an earlier one), starts it and adds the
    /// audio frame system to <paramref name="world"/>.
    /// </summary>
    public static void Install(World world, IAudioOutput newOutput)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(newOutput);
        if (newOutput.SampleRate != AudioClip.SampleRate)
            throw new ArgumentException($"the audio output must run at {AudioClip.SampleRate} Hz, not {newOutput.SampleRate} Hz", nameof(newOutput));
        if (!ReferenceEquals(output, newOutput))
        {
            var old = output;
            output = null;
            old?.Dispose();
        }
        output = newOutput;
        newOutput.Start(Mixer);
        world.EnsureSystem(FramePhase.Audio, () => new AudioFrameSystem());
    }

    /// <summary>Installs a <see cref="SilentAudioOutput"/> (headless play, tests, machines without a device).</summary>
    public static SilentAudioOutput InstallSilent(World world, double latencySeconds = 0)
    {
        var silent = new SilentAudioOutput(latencySeconds);
        Install(world, silent);
        return silent;
    }

    /// <summary>Closes the output and drops the mixer (sources made afterwards use a fresh one).</summary>
    public static void Reset()
    {
        var old = output;
        output = null;
        mixer = null;
        try { old?.Dispose(); }
        catch (Exception e) { Log.Warning("closing the audio output failed: " + e.Message); }
    }

    /// <summary>Audio phase: commit the frame's changes, feed the output, move the song clock on.</summary>
    sealed class AudioFrameSystem : IFrameSystem
    {
        public void Run(World world)
        {
            var m = Mixer;
            m.Commit();
            var o = output;
            double dt = Core.Time.UnscaledDeltaTime;
            if (o is not null) o.Update(dt);
            m.AdvanceHeardClock(dt, o is null ? 0 : o.LatencySeconds);
            m.Collect();
        }
    }
}
