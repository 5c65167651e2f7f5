/*
 * Tests Character and the classes that direct it: which animator trigger a lane sets, the miss
 * tint, tempo-based speeds, positions, and swapping or focusing characters on a stage. Make builds
 * a character on a small controller parsed from JSON, whose parameters come from the Triggers and
 * Floats lists. No test here steps the world, so triggers stay pending and can be read straight
 * after the call that set them. FocusProbe takes the game controller's place and records who gets
 * the focus.
 */
using System.Numerics;
using Keyrush.Engine.Animation;
using Keyrush.Engine.Core;
using Keyrush.Engine.Rendering;
using Keyrush.Engine.Spatial;
using Keyrush.Game.Gameplay;
using Keyrush.Game.Menus;
using Keyrush.Game.Presentation;

namespace Keyrush.Game.Tests.Presentation;

public class CharacterTests
{
    // Sing only for lanes 0..3 (the four-lane set); misses for 0..4 and 7; holds with speeds for lanes 0 and 1.
    static readonly string[] Triggers =
    [
        "Idle", "Sing0", "Sing1", "Sing2", "Sing3", "MissNote0", "MissNote1", "MissNote2", "MissNote3", "MissNote4", "MissNote7",
        "SingLongStart0", "SingLongEnd0", "SingLongStart3", "SingLongEnd3",
    ];
    /// <summary>
    /// The third hold speed has a parameter but no matching clip, for the case where it must be
    /// left alone.
    /// </summary>
    static readonly string[] Floats = ["IdleSpeed", "SingLongSpeed0", "SingLongSpeed1", "SingLongSpeed2"];

    static AnimatorController Controller()
    {
        // Floats default to -1, so a speed that was not written can be told from a computed one.
        var ps = string.Join(",", Triggers.Select(t => $$"""{"name":"{{t}}","type":"trigger"}""")
            .Concat(Floats.Select(f => $$"""{"name":"{{f}}","type":"float","default":-1}""")));
        // The clip lengths 0.5, 0.25 and 1.0 give different speeds at the same tempo, so mixed-up
        // clips are noticed.
        return AnimatorController.Parse($$"""
        {"parameters":[{{ps}}],"defaultState":"Idle",
         "states":[{"name":"Idle","clip":"idle"}],
         "clips":[{"name":"idle","length":0.5,"loop":true},{"name":"hold0","length":0.25},{"name":"hold1","length":1.0}]}
        """, "test");
    }

    static Character Make(bool swapped)
    {
        var lc = new SceneObject("Selection").AddComponent<LevelController>();
        // The swap flag is set before the character exists; it decides whether lanes are mirrored.
        lc.isSwapCharacter = swapped;
        var so = new SceneObject("Singer");
        var body = new SceneObject("Body");
        body.Transform.SetParent(so.Transform, false);
        // An off-white colour shows whether the tint is undone to the sprite's own colour or just
        // to white. The sprite sits on a child object, so the character has to find it below
        // itself.
        body.AddComponent<SpriteView>().Color = new Color(0.9f, 0.8f, 0.7f, 1f);
        var animator = so.AddComponent<Animator>();
        var controller = Controller();
        animator.RuntimeController = controller;
        var c = so.AddComponent<Character>();
        c.animator = animator;
        c.idleClip = controller.clips.First(x => x.Name == "idle");
        c.singLongClip = [controller.clips.First(x => x.Name == "hold0"), controller.clips.First(x => x.Name == "hold1")];
        return c;
    }

    /// <summary>
    /// Lists what is pending in the order of Triggers, so a test sees extra triggers as well as the
    /// expected one.
    /// </summary>
    static string[] SetTriggers(Character c) => Triggers.Where(t => c.animator!.IsTriggerSet(t)).ToArray();

    /// <summary>
    /// Swapping mirrors only the outer lanes of each four: 0 with 3 and 4 with 7, while 1 stays 1.
    /// When no trigger exists for a lane above 3, singing and holds retry with the lane minus 4: 6
    /// becomes 2, and a swapped 4 tries 7, then 0 mirrored to 3.
    /// </summary>
    public static TheoryData<bool, string, int, string?> Lanes => new()
    {
        { false, "Sing", 0, "Sing0" },
        { true, "Sing", 0, "Sing3" },
        { true, "Sing", 1, "Sing1" },
        { false, "Sing", 6, "Sing2" },           // no "Sing6": the four-lane fallback
        { true, "Sing", 4, "Sing3" },            // tries "Sing7", then lane 0 mirrored
        { false, "Sing", 9, null },              // outside the eight lanes: nothing
        { false, "MissNote", 7, "MissNote7" },
        { true, "MissNote", 7, "MissNote4" },
        { false, "MissNote", 6, null },          // misses have no fallback
        { true, "SingLongStart", 0, "SingLongStart3" },
        { false, "SingLongEnd", 4, "SingLongEnd0" },
    };

    [Theory]
    [MemberData(nameof(Lanes))]
    public void Lanes_are_mirrored_when_swapped_and_fall_back_to_four(bool swapped, string op, int lane, string? expected)
    {
        using var w = new TestWorld();
        var c = Make(swapped);
        switch (op)
        {
            case "Sing": c.Sing(lane); break;
            case "MissNote": c.MissNote(lane); break;
            case "SingLongStart": c.SingLongStart(lane); break;
            case "SingLongEnd": c.SingLongEnd(lane); break;
        }
        // A null expectation means no trigger at all, not merely a different one.
        Assert.Equal(expected is null ? [] : new[] { expected }, SetTriggers(c));
    }

    [Fact]
    public void A_miss_tints_until_the_next_idle_or_sing_but_not_a_long_end()
    {
        using var w = new TestWorld();
        var c = Make(false);
        var normal = c.SpriteRenderer!.Color;
        // Lane 6 has no miss trigger, so this also shows that the tint does not depend on an
        // animation.
        c.MissNote(6);
        Assert.Equal(c.colorChangeWhenMiss, c.SpriteRenderer.Color);
        c.SingLongEnd(0);
        Assert.Equal(c.colorChangeWhenMiss, c.SpriteRenderer.Color);
        c.Sing(1);
        Assert.Equal(normal, c.SpriteRenderer.Color);
        c.MissNote(0);
        // A beat sends the character back to idle, which clears the tint as singing does.
        c.Tick(120);
        Assert.Equal(normal, c.SpriteRenderer.Color);
    }

    [Fact]
    public void Beat_speeds_are_written_when_the_tempo_changes_only()
    {
        using var w = new TestWorld();
        var c = Make(false);
        var a = c.animator!;
        c.Tick(120); // beat 0.5 s
        Assert.Equal(1.0f, a.GetFloat("IdleSpeed"), 4);        // 0.5 / 0.5
        Assert.Equal(0.5f, a.GetFloat("SingLongSpeed0"), 4);   // 0.25 / 0.5
        Assert.Equal(2.0f, a.GetFloat("SingLongSpeed1"), 4);   // 1.0 / 0.5
        Assert.Equal(-1f, a.GetFloat("SingLongSpeed2"));       // no third clip: left alone
        // 42 is a marker: if the next beat at the same tempo wrote the speed again, it would be
        // replaced by 1.
        a.SetFloat("IdleSpeed", 42);
        c.Tick(120);
        Assert.Equal(42f, a.GetFloat("IdleSpeed"));
        // At 60 beats a minute a beat lasts 1 s, so the 0.5 s idle clip gives 0.5.
        c.Tick(60);
        Assert.Equal(0.5f, a.GetFloat("IdleSpeed"), 4);
        Assert.True(a.IsTriggerSet("Idle"));
    }

    [Fact]
    public void Geometry_follows_the_sprite_bounds_and_the_foot()
    {
        using var w = new TestWorld();
        var c = Make(false);
        c.Transform.Position = new Vector3(2, 1, 0);
        var foot = new SceneObject("Foot");
        foot.Transform.SetParent(c.Transform, false);
        // The foot hangs 0.5 below the origin: with the character at y 1 it stands at 0.5.
        foot.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        c.footTranform = foot.Transform;
        Assert.Equal(new Vector3(2, 0.5f, 0), c.GetFootPosition());
        c.SetPosition(new Vector3(-1, 0, 0));
        // SetPosition places the foot, not the origin, at the given point, so the character ends
        // 0.5 higher.
        Assert.Equal(new Vector3(-1, 0.5f, 0), c.Transform.Position);
        // Left and right lie one unit either side of the centre, half the sprite's width here.
        Assert.Equal(c.GetCenterPosition().X - 1, c.GetLeftPosition().X, 4);
        Assert.Equal(c.GetCenterPosition().X + 1, c.GetRightPosition().X, 4);
    }

    [Fact]
    public void SwapCharacter_exchanges_places_orders_and_roles()
    {
        using var w = new TestWorld();
        var player = Make(false);
        var opponent = Make(false);
        player.Transform.Position = new Vector3(1.5f, 0, 0);
        // Different heights and orders make a partial exchange visible.
        opponent.Transform.Position = new Vector3(-1.5f, 0.2f, 0);
        player.SetSortingOrder(6);
        opponent.SetSortingOrder(5);
        var map = new SceneObject("Stage").AddComponent<MapData>();
        map.myPlayer = player;
        map.opPlayer = opponent;

        map.SwapCharacter();

        // Only the map's references change roles; the objects themselves trade places and sorting
        // orders.
        Assert.Same(opponent, map.myPlayer);
        Assert.Same(player, map.opPlayer);
        Assert.Equal(new Vector3(-1.5f, 0.2f, 0), player.Transform.Position);
        Assert.Equal(new Vector3(1.5f, 0, 0), opponent.Transform.Position);
        // Both are flipped on X as well, so they face each other from their new sides.
        Assert.Equal(-1f, player.Transform.LocalScale.X);
        Assert.Equal(-1f, opponent.Transform.LocalScale.X);
        Assert.Equal(5, player.GetSortingOrder());
        Assert.Equal(6, opponent.GetSortingOrder());
    }

    [Fact]
    public void AnimationTool_focus_picks_by_index_and_does_nothing_without_a_game()
    {
        using var w = new TestWorld();
        var tool = new SceneObject("Tool").AddComponent<AnimationTool>();
        tool.FocusCharacter(1); // no game controller: nothing happens, nothing fails
        var game = new SceneObject("Game").AddComponent<FocusProbe>();
        var map = new SceneObject("Stage").AddComponent<MapData>();
        map.myPlayer = Make(false);
        map.opPlayer = Make(false);
        map.thirdPlayer = Make(false);
        game.mapData = map;
        tool.FocusCharacter(0);
        tool.FocusCharacter(1);
        tool.FocusCharacter(5);
        // Index 0 picks the third player and 1 the map's myPlayer, while 5 falls through to
        // opPlayer. The list keeps the order of the calls, and the first call, made without a
        // game, left no entry.
        Assert.Equal([map.thirdPlayer, map.myPlayer, map.opPlayer], game.focused);
    }
}

public sealed class FocusProbe : GameController
{
    public readonly List<Character?> focused = new();
    /// <summary>
    /// The base method is not called, so a request is only recorded and no focusing takes place.
    /// </summary>
    public override void FocusCharacter(Character? character) => focused.Add(character);
}
