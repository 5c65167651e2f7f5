using System.Text.Json.Nodes;
using SkiaSharp;

namespace Keyrush.Content.Art;

/// <summary>An object of a stage template, kept in memory so that the same data writes the JSON and draws the sheets.</summary>
sealed class Node
{
    public string Name;
    public bool Active = true;
    public float X, Y, Rotation;
    public float ScaleX = 1, ScaleY = 1;
    public string? Sprite;
    /// <summary>
    /// Red, green, blue and alpha from 0 to 1, multiplied with the sprite's own colours when
    /// RenderView draws it.
    /// </summary>
    public float[] Color = { 1, 1, 1, 1 };
    /// <summary>
    /// Drawing layer: higher values are drawn later and so lie in front.
    /// </summary>
    public int Order;
    public readonly List<JsonObject> Components = new();
    public readonly List<Node> Children = new();

    public Node(string name, float x = 0, float y = 0) { Name = name; X = x; Y = y; }

    /// <summary>
    /// Returns the child, not this node, so a chained call goes on with the child. WithSprite and
    /// With return the node itself.
    /// </summary>
    public Node Add(Node child) { Children.Add(child); return child; }

    /// <summary>
    /// Keeps the given array without copying it, so nodes given the same array share their colour.
    /// </summary>
    public Node WithSprite(string sprite, int order, float[]? color = null)
    {
        Sprite = sprite;
        Order = order;
        if (color != null) Color = color;
        return this;
    }

    public Node With(JsonObject component) { Components.Add(component); return this; }

    /// <summary>
    /// Turns the node and, by recursion, its children into JSON. Active, rotation and scale are
    /// written only when they differ from the defaults, while the component and child lists are
    /// present even when empty.
    /// </summary>
    public JsonObject ToJson()
    {
        var o = J.O(("name", J.S(Name)));
        if (!Active) o["active"] = false;
        o["position"] = J.V(X, Y, 0);
        if (Rotation != 0) o["rotation"] = J.N(Rotation);
        if (ScaleX != 1 || ScaleY != 1) o["scale"] = J.V(ScaleX, ScaleY, 1);
        var comps = new JsonArray();
        // The sprite becomes a component of its own, placed ahead of the ones added through With.
        if (Sprite != null)
            comps.Add(J.O(("type", J.S("SpriteView")), ("sprite", J.S(Sprite)), ("color", J.V(Color.Select(c => (double)c).ToArray())), ("sortingOrder", J.N(Order))));
        // A JSON node can have only one parent. Adding the stored component itself would tie it to
        // this result and make a second ToJson call throw, so a copy goes in.
        foreach (var c in Components) comps.Add(c.DeepClone());
        o["components"] = comps;
        o["children"] = J.A(Children.Select(ch => (JsonNode?)ch.ToJson()));
        return o;
    }
}

/// <summary>One stage layout per song ("maps/&lt;songId&gt;") and the stage's small animation controllers.</summary>
static class StageLayouts
{
    /// <summary>
    /// The position of a song in its list matters: Build gets it as indexInWeek, which sets the
    /// spotlight time and gives the dialogue to the first song.
    /// </summary>
    public static readonly (int week, string opponent, string[] songs)[] Weeks =
    {
        (0, "lulu", new[] { "tutorial" }),
        (1, "mira-vox", new[] { "mira-vox_paper-lanterns", "mira-vox_neon-tide", "mira-vox_small-hours", "mira-vox_first-light" }),
        (2, "dax-orbit", new[] { "dax-orbit_copper-sky", "dax-orbit_low-gravity", "dax-orbit_orbit-dance" }),
        (3, "sola-quill", new[] { "sola-quill_ink-and-rain", "sola-quill_velvet-static", "sola-quill_hush-parade" }),
        (4, "bram-tusk", new[] { "bram-tusk_iron-hearth", "bram-tusk_stomp-circuit", "bram-tusk_ember-road" }),
        (5, "nyx-calder", new[] { "nyx-calder_moth-signal", "nyx-calder_glass-harbor", "nyx-calder_midnight-relay" }),
        (6, "zeph-korra", new[] { "zeph-korra_wind-chime-riot", "zeph-korra_kite-fever", "zeph-korra_cloud-ladder" }),
        (7, "ivo-rune", new[] { "ivo-rune_last-lantern", "ivo-rune_crown-of-echoes", "ivo-rune_starfall-finale" }),
    };

    // Places (feet), world units. The view at camera size 5 in a 540 x 960 window spans x -2.81..2.81, y -5..5.
    public static readonly (float x, float y) OpponentPlace = (-1.45f, 0.1f), PlayerPlace = (1.45f, 0.05f), ThirdPlace = (0f, 0.75f);
    /// <summary>
    /// Makes the middle character smaller, as it stands further back.
    /// </summary>
    public const float ThirdScale = 0.84f;
    /// <summary>
    /// Red, green, blue and alpha from 0 to 1 (85, 40, 193 and 255 in bytes), written into each
    /// character's component.
    /// </summary>
    public static readonly float[] MissTint = { 0.33333334f, 0.15686275f, 0.75686276f, 1f };

    public static void WriteAll(string contentRoot)
    {
        WriteStageControllers(contentRoot);
        foreach (var (week, opponent, songs) in Weeks)
            for (int i = 0; i < songs.Length; i++)
                J.Write(contentRoot, $"maps/{songs[i]}.json", Build(week, opponent, songs[i], i).ToJson());
    }

    /// <summary>Song time (seconds) at which the stage spotlights come on.</summary>
    public static float SpotTime(int indexInWeek) => 8f + 4f * indexInWeek;

    /// <summary>
    /// Puts one stage together in memory and writes nothing. The MapData component comes last
    /// because it lists what the steps before it collected in pulse and start.
    /// </summary>
    public static Node Build(int week, string opponentId, string songId, int indexInWeek)
    {
        var t = Stages.Theme(week);
        string dir = Stages.Dir(week);
        // In week 0 the opponent is Lulu herself, so the stage leaves out the third character and
        // its shadow.
        bool tutorial = week == 0;
        var root = new Node("Stage");

        // Backgrounds: separate objects so that they can move on their own.
        var bg = root.Add(new Node("Background"));
        // The sky is placed by the middle of its span, the far and near layers by their bottom
        // line and the floor by its top, so each picture's pivot has to match. Layers run from
        // -100 for the sky to -40 for the floor; flash, props and shadows follow up to -20,
        // characters use 1 to 6, spotlights 20, judgements 30 and the end pictures 40 and 41.
        bg.Add(new Node("Sky", 0, (Stages.SkyBottomY + Stages.SkyTopY) / 2).WithSprite($"{dir}/sky", -100));
        bg.Add(new Node("Far", 0, Stages.FarBottomY).WithSprite($"{dir}/far", -80));
        bg.Add(new Node("Near", 0, Stages.NearBottomY).WithSprite($"{dir}/near", -60));
        bg.Add(new Node("Floor", 0, Stages.FloorTopY).WithSprite($"{dir}/floor", -40));

        // Props that pulse on the beat.
        var props = root.Add(new Node("Props"));
        // References to the objects that go into MapData's listTick.
        var pulse = new List<string>();
        foreach (var (name, x, y, sprite, order, scale) in new[]
                 {
                     ("SpeakerL", -2.45f, 0.15f, $"{dir}/speaker", -30, 1.07f),
                     ("SpeakerR", 2.45f, 0.15f, $"{dir}/speaker", -30, 1.07f),
                     ("HangL", -1.95f, 5.0f, $"{dir}/prop", -32, 1.1f),
                     ("HangR", 1.95f, 5.0f, $"{dir}/prop", -32, 1.1f),
                 })
        {
            props.Add(new Node(name, x, y).WithSprite(sprite, order)
                .With(J.O(("type", J.S("ImageScaleTick")), ("scale", J.V(scale, scale)), ("time", J.N(0.12)))));
            // Must spell the node's path under the root exactly, parent name first.
            pulse.Add($"@Props/{name}");
        }

        // Shadows under the three places.
        var shadows = root.Add(new Node("Shadows"));
        shadows.Add(new Node("ShadowOpponent", OpponentPlace.x, OpponentPlace.y).WithSprite("Sprites/Stages/common/shadow", -20));
        shadows.Add(new Node("ShadowPlayer", PlayerPlace.x, PlayerPlace.y).WithSprite("Sprites/Stages/common/shadow", -20));
        if (!tutorial) shadows.Add(new Node("ShadowThird", ThirdPlace.x, ThirdPlace.y).WithSprite("Sprites/Stages/common/shadow", -21));

        // Lights: a beat flash on the back wall and two spotlights switched on by the song time.
        var lights = root.Add(new Node("Lights"));
        // Alpha starts at 0, so the flash is invisible until the controller's Pulse state raises
        // it. RenderView skips sprites with zero alpha, so it does not show on the sheets.
        var flashColor = new[] { t.Glow.Red / 255f, t.Glow.Green / 255f, t.Glow.Blue / 255f, 0f };
        var flash = lights.Add(new Node("Flash", 0, 2.6f) { ScaleX = 2.2f, ScaleY = 1.3f }.WithSprite("Sprites/Stages/common/flash", -35, flashColor)
            .With(J.O(("type", J.S("Animator")), ("controller", J.S("Anim/stage_flash")))));
        var spotColor = new[] { t.Spot.Red / 255f, t.Spot.Green / 255f, t.Spot.Blue / 255f, 0f };
        // Stands at y 5.6, above the top edge of the size 5 view, straight over the opponent's
        // place.
        lights.Add(new Node("SpotL", OpponentPlace.x, 5.6f).WithSprite("Sprites/Stages/common/spotlight", 20, spotColor)
            .With(J.O(("type", J.S("Animator")), ("controller", J.S("Anim/stage_spotlight")))));
        lights.Add(new Node("SpotR", PlayerPlace.x, 5.6f).WithSprite("Sprites/Stages/common/spotlight", 20, spotColor)
            .With(J.O(("type", J.S("Animator")), ("controller", J.S("Anim/stage_spotlight")))));

        var cues = root.Add(new Node("Cues"));
        // The timer names its own node as its target, and the AnimationTrigger on that node names
        // both spotlights. "On" has to match the trigger declared in stage_spotlight. The third
        // song of a week gets 8 + 4 * 2 = 16 seconds.
        cues.Add(new Node("SpotCue")
            .With(J.O(("type", J.S("TimeMusicTrigger")), ("timeTrigger", J.N(SpotTime(indexInWeek))), ("listTrigger", J.A(J.S("@Cues/SpotCue")))))
            .With(J.O(("type", J.S("AnimationTrigger")), ("animators", J.A(J.S("@Lights/SpotL"), J.S("@Lights/SpotR"))), ("triggerName", J.S("On")))));
        cues.Add(new Node("BeatCue")
            .With(J.O(("type", J.S("AnimationTick")), ("animators", J.A(J.S("@Lights/Flash"))), ("triggerName", J.S("Beat")))));
        // Added to the tick list beside the props; its AnimationTick names the flash and the
        // "Beat" trigger.
        pulse.Add("@Cues/BeatCue");

        // Characters: opponent left, player right, the third one in the middle behind.
        string third = tutorial ? "@Opponent" : "@Lulu";
        if (!tutorial)
        {
            // Layer 1 keeps Lulu behind the opponent at 5 and the player at 6. The scale is set on
            // the outer node, so body and foot shrink together.
            var lulu = root.Add(CharacterNode("Lulu", Characters.Get("lulu"), ThirdPlace, 1));
            lulu.ScaleX = lulu.ScaleY = ThirdScale;
        }
        root.Add(CharacterNode("Opponent", Characters.Get(opponentId), OpponentPlace, 5));
        root.Add(CharacterNode("Player", Characters.Get("remy"), PlayerPlace, 6));

        // Judgement pictures (shown one at a time by the judgement effect).
        var judge = root.Add(new Node("Judgement", 0, -1.25f)
            .With(J.O(
                ("type", J.S("TextScoreBonusEffect")),
                ("colorEffectBad", J.V(0.8, 0.7, 0.8, 1)), ("colorEffectCool", J.V(0.55, 0.8, 1, 1)),
                ("colorEffectGood", J.V(0.6, 1, 0.75, 1)), ("colorEffectPerfect", J.V(1, 0.9, 0.45, 1)),
                ("gTextBad", J.S("@Judgement/Bad")), ("gTextCool", J.S("@Judgement/Cool")),
                ("gTextGood", J.S("@Judgement/Good")), ("gTextPerfect", J.S("@Judgement/Perfect")))));
        foreach (var (n, s) in new[] { ("Perfect", "perfect"), ("Good", "good"), ("Cool", "cool"), ("Bad", "bad") })
            judge.Add(new Node(n) { Active = false }.WithSprite($"Sprites/Judgement/{s}", 30));

        // End and lose animations: inactive objects whose controller's first clip is the whole animation.
        var end = root.Add(new Node("EndAnimation", 0, 1.5f) { Active = false }
            .With(J.O(("type", J.S("Animator")), ("controller", J.S("Anim/stage_end")))));
        end.Add(new Node("Confetti").WithSprite("Sprites/Effects/confetti", 40));
        var lose = root.Add(new Node("LoseAnimation", 0, 0) { Active = false }
            .With(J.O(("type", J.S("Animator")), ("controller", J.S("Anim/stage_lose")))));
        // Starts with alpha 0; the "Dim" track of stage_lose darkens it to 0.7 and then 0.75.
        lose.Add(new Node("Dim") { ScaleX = 1, ScaleY = 1 }.WithSprite("Sprites/Effects/overlay", 40, new[] { 0.05f, 0.04f, 0.12f, 0f }));
        // The height of 1.4 is also the first key of the "Heart" position track, so the heart does
        // not jump when that track begins.
        lose.Add(new Node("Heart", 0, 1.4f).WithSprite("Sprites/Effects/heart_broken", 41));

        // Story dialogue before the first song of each week (and the tutorial): the box builds its own
        // screen canvas; the stage gives it the talking busts and the names.
        var start = new JsonArray();
        // For later songs the list stays empty, but it is still written as listStartAnimation.
        if (HasDialogue(indexInWeek))
        {
            var op = Characters.Get(opponentId);
            var me = Characters.Get("remy");
            root.Add(new Node("Dialogue") { Active = false }.With(J.O(
                ("type", J.S("Dialog")),
                ("opTalk", TalkFrames(op)),
                ("myTalk", TalkFrames(me)),
                ("opName", J.S(op.Display)),
                ("myName", J.S(me.Display)),
                ("opPlayerSound", J.S("Audio/textBlip")),
                ("myPlayerSound", J.S("Audio/textBlip")))));
            start.Add(J.S("@Dialogue"));
        }

        // The arrays are filled from pulse at this moment, so anything that should tick has to be
        // in the list before this point.
        root.Components.Add(J.O(
            ("type", J.S("MapData")),
            ("myPlayer", J.S("@Player")),
            ("opPlayer", J.S("@Opponent")),
            ("thirdPlayer", J.S(third)),
            ("textScoreBonusEffect", J.S("@Judgement")),
            ("listStartAnimation", start),
            ("listEndAnimation", J.A(J.S("@EndAnimation"))),
            ("listLoseAnimation", J.A(J.S("@LoseAnimation"))),
            ("listTick", J.A(pulse.Select(p => (JsonNode?)J.S(p)))),
            ("backgroundMusicStart", J.S("Audio/menuTheme")),
            ("backgroundMusicEnd", J.S("Audio/menuTheme"))));
        _ = flash;
        return root;
    }

    /// <summary>Whether the song at this place in its week opens with the story dialogue (maps/&lt;id&gt;Dialogue).</summary>
    public static bool HasDialogue(int indexInWeek) => indexInWeek == 0;

    static JsonArray TalkFrames(CharDef d) => J.A(J.S($"{CharacterSprites.Dir(d)}/talk_0"), J.S($"{CharacterSprites.Dir(d)}/talk_1"));

    /// <summary>
    /// The name is used both for the node and in the "@" references to it and its foot, so the node
    /// must sit directly under the root and no sibling may share the name.
    /// </summary>
    static Node CharacterNode(string name, CharDef d, (float x, float y) place, int order)
    {
        string anim = $"Anim/{d.Id}";
        var n = new Node(name, place.x, place.y);
        n.With(J.O(("type", J.S("Animator")), ("controller", J.S(anim))));
        n.With(J.O(
            ("type", J.S("Character")),
            ("animator", J.S("@" + name)),
            ("idleClip", J.S(anim + "#idle")),
            ("singLongClip", J.A(Enumerable.Range(0, 4).Select(i => (JsonNode?)J.S($"{anim}#hold{i}")))),
            ("idleSpeedScale", J.N(1)),
            ("icon", J.S($"{CharacterSprites.Dir(d)}/icon")),
            ("iconDie", J.S($"{CharacterSprites.Dir(d)}/iconDie")),
            ("offsetShowCam", J.N(1)),
            ("footTranform", J.S($"@{name}/Foot")),
            ("colorChangeWhenMiss", J.V(MissTint.Select(v => (double)v).ToArray()))));
        // The picture sits on a child node, so the outer node carries only place, scale and
        // components. idle_0 is the picture it shows to begin with.
        n.Add(new Node(CharacterAnims.Body).WithSprite($"{CharacterSprites.Dir(d)}/idle_0", order));
        // Has no offset, so it marks the character's place itself.
        n.Add(new Node("Foot"));
        return n;
    }

    /// <summary>
    /// Writes the four controllers named by the nodes in Build. An empty track name stands for the
    /// node that has the Animator, as with the flash and spotlights; other names are its children.
    /// </summary>
    static void WriteStageControllers(string root)
    {
        // Goes from Off to FadeIn on the trigger, then to Sway when that clip ends. No transition
        // leads back, so a light that has come on stays on.
        var spot = new Controller { DefaultState = "Off" };
        spot.Trigger("On");
        spot.State("Off", "off");
        spot.State("FadeIn", "fadeIn");
        spot.State("Sway", "sway");
        spot.OnTrigger("Off", "FadeIn", "On");
        spot.OnExit("FadeIn", "Sway");
        spot.Clip("off", 0.5, true).Track("", "alpha", (0, new[] { 0.0 }));
        // Flickers up to 0.95, down to 0.4 and settles at 0.8, the value at which the sway clip
        // starts, so the change of state does not show.
        spot.Clip("fadeIn", 0.6, false).Track("", "alpha", (0, new[] { 0.0 }), (0.15, new[] { 0.95 }), (0.25, new[] { 0.4 }), (0.6, new[] { 0.8 }));
        // First and last keys are equal for both alpha and rotation, so the four-second loop has
        // no visible seam.
        spot.Clip("sway", 4, true).Track("", "alpha", (0, new[] { 0.8 }), (2, new[] { 0.65 }), (4, new[] { 0.8 }))
            .Track("", "rotation", (0, new[] { 0.0 }), (1, new[] { 7.0 }), (3, new[] { -7.0 }), (4, new[] { 0.0 }));
        J.Write(root, "Anim/stage_spotlight.json", spot.Build());

        var flash = new Controller { DefaultState = "Rest" };
        flash.Trigger("Beat");
        flash.State("Rest", "rest");
        flash.State("Pulse", "pulse");
        // Starts from any state, including Pulse itself. At 200 beats a minute a beat comes every
        // 0.3 seconds, before the 0.35 second pulse is over, and without canSelf it would not
        // restart.
        flash.OnTrigger("*", "Pulse", "Beat", canSelf: true);
        flash.OnExit("Pulse", "Rest");
        flash.Clip("rest", 0.5, true).Track("", "alpha", (0, new[] { 0.0 }));
        flash.Clip("pulse", 0.35, false).Track("", "alpha", (0, new[] { 0.45 }), (0.35, new[] { 0.0 }));
        J.Write(root, "Anim/stage_flash.json", flash.Build());

        var end = new Controller { DefaultState = "Play" };
        end.State("Play", "celebrate");
        // The confetti appears within 0.2 seconds, stays until 1.2 and is gone at 1.6. Positions
        // are relative to EndAnimation at y 1.5, so it sinks from 1.5 to 0.7 in the stage.
        end.Clip("celebrate", 1.6, false)
            .Track("Confetti", "scale", (0, new[] { 0.3, 0.3, 1 }), (0.4, new[] { 1.1, 1.1, 1 }), (1.6, new[] { 1.25, 1.25, 1 }))
            .Track("Confetti", "alpha", (0, new[] { 0.0 }), (0.2, new[] { 1.0 }), (1.2, new[] { 1.0 }), (1.6, new[] { 0.0 }))
            .Track("Confetti", "position", (0, new[] { 0.0, 0, 0 }), (1.6, new[] { 0.0, -0.8, 0 }))
            .Track("Confetti", "rotation", (0, new[] { 0.0 }), (1.6, new[] { 12.0 }));
        J.Write(root, "Anim/stage_end.json", end.Build());

        var lose = new Controller { DefaultState = "Play" };
        lose.State("Play", "lose");
        // The heart's movements follow one another: it pops up to 1.2 and settles by 0.45, shakes
        // 8 degrees each way until 0.75, then sinks by 0.3 from 0.8 on while the background stays
        // dark.
        lose.Clip("lose", 1.4, false)
            .Track("Dim", "alpha", (0, new[] { 0.0 }), (0.6, new[] { 0.7 }), (1.4, new[] { 0.75 }))
            .Track("Heart", "scale", (0, new[] { 0.0, 0, 1 }), (0.3, new[] { 1.2, 1.2, 1 }), (0.45, new[] { 1.0, 1, 1 }), (1.4, new[] { 1.0, 1, 1 }))
            .Track("Heart", "rotation", (0.45, new[] { 0.0 }), (0.55, new[] { -8.0 }), (0.65, new[] { 8.0 }), (0.75, new[] { 0.0 }))
            .Track("Heart", "position", (0.8, new[] { 0.0, 1.4, 0 }), (1.4, new[] { 0.0, 1.1, 0 }));
        J.Write(root, "Anim/stage_lose.json", lose.Build());
    }

    // ---------- the camera's view, for the contact sheets ----------

    /// <summary>Draws a stage as the game camera sees it (orthographic size 5, centred), after its spotlight cue.</summary>
    public static void RenderView(SKCanvas c, Node root, int w, int h, float cameraSize = 5, float stageScale = 1)
    {
        // Half the view's height in world units is the camera size, so 960 px at size 5 give 96 px
        // per unit.
        float ppu = h / (2 * cameraSize);
        // Sprites are collected first and drawn afterwards, because the layer order cuts across
        // the tree. The sequence number keeps tree order among equal layers.
        var items = new List<(int order, int seq, SKMatrix m, SpriteInfo s, float[] color)>();
        int seq = 0;
        void Walk(Node n, SKMatrix parent)
        {
            // Skips the whole branch, so judgements, dialogue and end animations do not appear.
            if (!n.Active) return;
            // Rotation about z: positive turns counter-clockwise in a y-up world.
            var local = SKMatrix.CreateTranslation(n.X, n.Y).PreConcat(SKMatrix.CreateRotationDegrees(n.Rotation)).PreConcat(SKMatrix.CreateScale(n.ScaleX, n.ScaleY));
            // The node's own scale, rotation and shift apply first and the parent's after them, so
            // children move with their parent.
            var m = parent.PreConcat(local);
            // A sprite that has not been drawn is left out without an error, and its children are
            // still visited.
            if (n.Sprite != null && Gfx.Written.TryGetValue(n.Sprite, out var s))
            {
                // Works on a copy, since the change below must not reach the node or the other
                // spotlight that shares its colour array.
                var col = (float[])n.Color.Clone();
                // The spotlights are stored with alpha 0; 0.8 is the level at which their fade-in
                // ends.
                if (n.Name.StartsWith("Spot", StringComparison.Ordinal)) col[3] = 0.8f;
                if (col[3] > 0) items.Add((n.Order, seq++, m, s, col));
            }
            foreach (var ch in n.Children) Walk(ch, m);
        }
        Walk(root, SKMatrix.CreateScale(stageScale, stageScale));
        c.Save();
        c.Translate(w / 2f, h / 2f);
        // The negative y turns the canvas into a y-up world with its origin in the middle.
        c.Scale(ppu, -ppu);
        foreach (var it in items.OrderBy(i => i.order).ThenBy(i => i.seq))
        {
            c.Save();
            c.Concat(it.m);
            float sw = it.s.Image.Width / it.s.PixelsPerUnit, sh = it.s.Image.Height / it.s.PixelsPerUnit;
            // Sprites are stored top row first; flip so they stand upright in the y-up world.
            c.Translate(-it.s.PivotX * sw, -it.s.PivotY * sh);
            // Moves the origin to the sprite's top edge, and the negative scale then runs the
            // pixel rows downwards from it. For 256 px at 320 per unit, the size is 0.8 and each
            // pixel 0.003125 units.
            c.Translate(0, sh);
            c.Scale(sw / it.s.Image.Width, -sh / it.s.Image.Height);
            using var paint = new SKPaint { IsAntialias = true };
            // Each row yields one output channel, here the sprite's own channel times the node's
            // colour, so an alpha of 0.8 makes the sprite 80% as opaque as it was.
            using var cf = SKColorFilter.CreateColorMatrix(new[]
            {
                it.color[0], 0, 0, 0, 0,
                0, it.color[1], 0, 0, 0,
                0, 0, it.color[2], 0, 0,
                0, 0, 0, it.color[3], 0,
            });
            paint.ColorFilter = cf;
            c.DrawImage(it.s.Image, 0, 0, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
            c.Restore();
        }
        c.Restore();
    }
}
