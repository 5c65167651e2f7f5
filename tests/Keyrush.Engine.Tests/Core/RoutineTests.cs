/*
 * Checks when routines resume, what ends them and how they nest. The constructor creates an active
 * component to own the routines and steps one frame, so test bodies begin at frame 1. Most tests
 * start Body, which logs its name and the frame number before and after a single wait, and then
 * step the host and read the log. Expected frame counts rest on 64 headless frames making up one
 * second.
 */
using System.Collections;
using Keyrush.Engine.Core;
using Keyrush.Engine.Hosting;
using Keyrush.Engine.Routines;

namespace Keyrush.Engine.Tests.Core;

public class RoutineTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly List<string> log = new();
    readonly Probe hostComponent;

    public RoutineTests()
    {
        hostComponent = new SceneObject("host").AddComponent<Probe>();
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Entries look like "r:1@5": name, step, and the frame in which that step ran.
    /// </summary>
    IEnumerator Body(object? wait, string name)
    {
        log.Add(name + ":1@" + Time.FrameCount);
        yield return wait;
        log.Add(name + ":2@" + Time.FrameCount);
    }

    [Fact]
    public void FirstStepRunsInsideStart()
    {
        hostComponent.StartRoutine(Body(null, "r"));
        // No frame is stepped after the start, so the entry proves that the first part ran inside
        // StartRoutine.
        Assert.Equal(new[] { "r:1@1" }, log);
    }

    /// <summary>
    /// A zero-second wait still costs one frame, like null, while an end-of-frame wait resumes
    /// within the starting frame.
    /// </summary>
    public static TheoryData<string, int> Waits => new()
    {
        // wait, frames after the starting frame at which step 2 runs
        { "null", 1 },
        { "seconds0", 1 },
        { "seconds1", 64 },
        { "real1", 64 },
        { "endOfFrame", 0 },
    };

    [Theory, MemberData(nameof(Waits))]
    public void ResumptionFrameByWait(string kind, int framesLater)
    {
        object? wait = kind switch
        {
            "null" => null,
            "seconds0" => new WaitSeconds(0),
            "seconds1" => new WaitSeconds(1),
            "real1" => new WaitRealSeconds(1),
            "endOfFrame" => WaitEndOfFrame.Instance,
            _ => throw new ArgumentException(kind),
        };
        // Start from inside an update so the starting frame is a real frame.
        int startFrame = -1;
        // The guard starts the routine in the first update only, although the callback runs on all
        // 70 frames.
        hostComponent.OnUpdate = p => { if (startFrame < 0) { startFrame = Time.FrameCount; p.StartRoutine(Body(wait, "r")); } };
        // The start falls on frame 2, so a 64-frame wait ends on frame 66; 70 steps reach frame
        // 71.
        host.Step(70);
        Assert.Equal("r:2@" + (startFrame + framesLater), log[1]);
    }

    [Fact]
    public void SecondsWaitFollowsTimeScale_RealSecondsDoNot()
    {
        Time.TimeScale = 0.5f;
        hostComponent.StartRoutine(Body(new WaitSeconds(1), "scaled"));
        hostComponent.StartRoutine(Body(new WaitRealSeconds(1), "real"));
        // These 64 frames are one real second but only half a scaled second, so the scaled wait
        // needs the second batch.
        host.Step(64);
        Assert.Contains(log, s => s.StartsWith("real:2"));
        Assert.DoesNotContain(log, s => s.StartsWith("scaled:2"));
        host.Step(64);
        Assert.Contains(log, s => s.StartsWith("scaled:2"));
    }

    [Fact]
    public void NestedRoutinesAndWaitingOnAHandle()
    {
        IEnumerator Outer()
        {
            log.Add("outer:before");
            yield return Body(null, "inner");
            log.Add("outer:after");
            var h = hostComponent.StartRoutine(Body(new WaitSeconds(0.5f), "other"));
            yield return h;
            log.Add("outer:done");
        }
        hostComponent.StartRoutine(Outer());
        host.Step(50);
        // Yielding an enumerator runs it in place: inner begins in frame 1 and outer goes on in
        // frame 2, as soon as inner ends. The other routine then waits 0.5 seconds, or 32 frames,
        // from 2 to 34.
        Assert.Equal(new[] { "outer:before", "inner:1@1", "inner:2@2", "outer:after", "other:1@2", "other:2@34", "outer:done" }, log);
    }

    [Fact]
    public void WaitUntilAndWhile()
    {
        bool flag = false;
        hostComponent.StartRoutine(Body(new WaitUntil(() => flag), "until"));
        hostComponent.StartRoutine(Body(new WaitWhile(() => !flag), "while"));
        host.Step(5);
        // Two entries are the two first steps; neither condition has let its routine go on.
        Assert.Equal(2, log.Count);
        flag = true;
        host.Step();
        Assert.Equal(4, log.Count);
    }

    [Fact]
    public void RoutineDiesWithDeactivatedOrDestroyedHost_AndCanBeStopped()
    {
        var r1 = hostComponent.StartRoutine(Body(new WaitSeconds(0.1f), "a"));
        hostComponent.SceneObject.SetActive(false);
        // The 0.1 second wait would end after 7 frames, so 20 leave ample time for a routine that
        // wrongly survived.
        host.Step(20);
        Assert.True(r1.IsDone);
        Assert.DoesNotContain(log, s => s.StartsWith("a:2"));

        hostComponent.SceneObject.SetActive(true);
        var r2 = hostComponent.StartRoutine(Body(new WaitSeconds(0.1f), "b"));
        hostComponent.StopRoutine(r2);
        var r3 = hostComponent.StartRoutine(Body(new WaitSeconds(0.1f), "c"));
        // The destroy takes effect at the end of the next frame, well before c's wait is over.
        EngineObject.Destroy(hostComponent.SceneObject);
        host.Step(20);
        Assert.DoesNotContain(log, s => s.StartsWith("b:2") || s.StartsWith("c:2"));
        Assert.True(r3.IsDone);
    }

    [Fact]
    public void ExceptionEndsOnlyThatRoutine()
    {
        IEnumerator Bad()
        {
            yield return null;
            // Thrown on the frame after the start, so the fault arises in the engine's frame loop
            // and not in the StartRoutine call.
            throw new InvalidOperationException("routine fault");
        }
        hostComponent.StartRoutine(Bad());
        hostComponent.StartRoutine(Body(new WaitSeconds(0.1f), "good"));
        host.Step(10);
        Assert.Contains(log, s => s.StartsWith("good:2"));
        Assert.True(host.LogSink.Contains("routine fault", LogLevel.Error));
    }
}
