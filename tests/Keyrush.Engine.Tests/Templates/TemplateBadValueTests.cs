/*
 * Checks that one bad value in a layout is dropped with a warning while the rest is still built.
 * The cases cover a wrong kind of value, an object or short array in place of a vector, and a
 * value whose constructor throws. The test constructor registers this assembly so that the layouts
 * can name CheckedHolder, and the host supplies the log and the scene that the assertions read.
 */
using System.Numerics;
using Keyrush.Engine.Core;
using Keyrush.Engine.Hosting;
using Keyrush.Engine.Templates;

namespace Keyrush.Engine.Tests.Building;

/// <summary>A value whose constructor refuses some inputs.</summary>
public record Checked(int n)
{
    /// <summary>
    /// The initializer reads the constructor parameter, so {"n":-1} makes construction itself
    /// throw.
    /// </summary>
    public int n { get; init; } = n >= 0 ? n : throw new ArgumentOutOfRangeException(nameof(n), "must not be negative");
}

public class CheckedHolder : Component
{
    public Checked? check;
    public int count;
}

public class TemplateBadValueTests : IDisposable
{
    readonly HeadlessHost host = new();

    public TemplateBadValueTests() => TemplateBuilder.RegisterAssembly(typeof(TemplateBadValueTests).Assembly);

    public void Dispose() => host.Dispose();

    // One bad value is skipped with a warning naming it; the rest of the layout is still built.
    [Theory]
    [InlineData("""{"name":"Stage","position":"left","components":[{"type":"CheckedHolder","count":3}],"children":[{"name":"Kid"}]}""", "Stage.position")]
    [InlineData("""{"name":"Stage","scale":{"x":1},"components":[{"type":"CheckedHolder","count":3}],"children":[{"name":"Kid"}]}""", "Stage.scale")]
    [InlineData("""{"name":"Stage","components":[{"type":"CheckedHolder","count":3}],"children":[{"name":"Kid","position":[1]}]}""", "Stage/Kid.position")]
    [InlineData("""{"name":"Stage","components":[{"type":"CheckedHolder","check":{"n":-1},"count":3}],"children":[{"name":"Kid"}]}""", "CheckedHolder.check")]
    public void A_bad_value_is_skipped_and_the_layout_still_builds(string json, string where)
    {
        var so = TemplateBuilder.Build(json, null, "maps/bad");
        Assert.True(so.ActiveSelf);
        Assert.Equal(3, so.GetComponent<CheckedHolder>()!.count);
        Assert.NotNull(so.Transform.Find("Kid"));
        // No case sets a usable scale, so it stays at one, even for the object with just x.
        Assert.Equal(Vector3.One, so.Transform.LocalScale);
        Assert.Contains(host.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(where, StringComparison.Ordinal) && e.Message.Contains("skipped", StringComparison.Ordinal));
        // One root shows that no stray object was left in the scene.
        Assert.Single(host.World.ActiveScene.Roots);
    }
}
