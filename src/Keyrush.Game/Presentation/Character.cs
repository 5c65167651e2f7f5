/*
 * Drives one singer's state machine, sprite colour and stage position. Beats arrive through Tick
 * and Idle, which set the idle trigger and match the clip speeds to the tempo; notes arrive
 * through the Sing and MissNote methods, which turn a lane into a trigger name. Lane triggers pass
 * through mapSingDirection, which reads the swap flag of LevelController. A miss tints the sprite
 * until a later Idle, Sing or SingLongStart restores the colour that Awake recorded.
 */
using System.Globalization;
using System.Numerics;
using Keyrush.Engine.Animation;
using Keyrush.Engine.Core;
using Keyrush.Engine.Rendering;
using Keyrush.Engine.Spatial;
using Keyrush.Game.Menus;
using Keyrush.Game.State;

namespace Keyrush.Game.Presentation;

/// <summary>
/// A singer on the stage: a sprite driven by a state machine whose triggers and floats follow fixed
/// names ("Idle", "IdleSpeed", "Sing0".."Sing7", "SingLongStart0".., "SingLongEnd0".., "MissNote0"..,
/// "SingLongSpeed0"..). Names the state machine lacks are skipped. With the characters swapped the
/// outer lanes are mirrored.
/// </summary>
public class Character : Component, ISinger, ITickListener
{
    public Animator? animator;
    public AnimationClip? idleClip;
    /// <summary>
    /// Hold clips indexed by lane; the list may be shorter than eight, and lanes beyond its end get
    /// no speed.
    /// </summary>
    public List<AnimationClip> singLongClip = new();
    public float idleSpeedScale = 1f;
    public Sprite? icon;
    public Sprite? iconDie;
    public float offsetShowCam = 1f;
    public Transform? footTranform;
    public Transform? focusCameraTranform;
    public Color colorChangeWhenMiss = new(0.33333334f, 0.15686275f, 0.75686276f, 1f);

    SpriteView? spriteRenderer;
    Color normalColor = Color.White;
    /// <summary>
    /// Tempo the speeds were last written for; 0 means they must be written again.
    /// </summary>
    float lastBpm;
    float idleSpeed = 1f;
    readonly float focusScale = 1f;

    // Parameter names by lane, built once so that singing allocates nothing.
    static readonly string[] SingNames = Names("Sing");
    static readonly string[] SingLongStartNames = Names("SingLongStart");
    static readonly string[] SingLongEndNames = Names("SingLongEnd");
    static readonly string[] MissNames = Names("MissNote");
    static readonly string[] SingLongSpeedNames = Names("SingLongSpeed");

    /// <summary>
    /// Builds the eight names of a prefix so that the index equals the lane: "Sing" gives Sing0 to
    /// Sing7.
    /// </summary>
    static string[] Names(string prefix)
    {
        var a = new string[8];
        for (int i = 0; i < 8; i++) a[i] = prefix + i.ToString(CultureInfo.InvariantCulture);
        return a;
    }

    public SpriteView? SpriteRenderer => spriteRenderer;
    public float IdleSpeed => idleSpeed;

    protected override void Awake()
    {
        spriteRenderer = GetComponent<SpriteView>();
        if (spriteRenderer == null) spriteRenderer = GetComponentInChildren<SpriteView>(true);
        if (spriteRenderer != null)
        {
            // The colour is recorded before any miss can tint the sprite, so it is the one to
            // return to.
            normalColor = spriteRenderer.Color;
            spriteRenderer.Enabled = GameConfig.ISSHOWCHAR > 0;
        }
    }

    /// <summary>
    /// Also covers a missing animator, which is why the code after a successful check may use
    /// animator without testing it.
    /// </summary>
    bool Has(string name) => animator != null && animator.HasParameter(name);

    void SetColor(Color c)
    {
        if (spriteRenderer != null) spriteRenderer.Color = c;
    }

    // ---- beat ----

    public void Idle(int bpm)
    {
        if (Has("Idle")) animator!.SetTrigger("Idle");
        updateBeatSpeeds(bpm);
        SetColor(normalColor);
    }

    public void Tick(int bpm) => Idle(bpm);

    /// <summary>Writes the idle and hold speeds for a tempo; only when the tempo changed.</summary>
    public void updateBeatSpeeds(float bpm)
    {
        if (bpm == lastBpm) return;
        // Leaves the last speeds in place for a zero or negative tempo and avoids dividing by zero
        // below.
        if (bpm <= 0) return;
        float beat = 60f / bpm;
        // Makes the idle clip fill one beat at scale 1: at 120 bpm a beat lasts 0.5 s, so a 1 s
        // clip runs at speed 2.
        idleSpeed = (idleClip != null ? idleClip.Length : 0f) * idleSpeedScale / beat;
        if (Has("IdleSpeed")) animator!.SetFloat("IdleSpeed", idleSpeed);
        for (int i = 0; i < 8; i++)
        {
            if (i >= singLongClip.Count || !Has(SingLongSpeedNames[i])) continue;
            var clip = singLongClip[i];
            // Hold clips are fitted to one beat as well, without idleSpeedScale; an empty slot
            // gives speed 0.
            animator!.SetFloat(SingLongSpeedNames[i], (clip != null ? clip.Length : 0f) / beat);
        }
        lastBpm = bpm;
    }

    // ---- singing ----

    /// <summary>The lane as the character sings it: outer lanes mirrored while the characters are swapped.</summary>
    public static int mapSingDirection(int lane)
    {
        // Without a LevelController nothing is mirrored. When swapped, 0 and 3 trade places, as do
        // 4 and 7, while the inner lanes stay.
        if (LevelController.ins == null || !LevelController.ins.isSwapCharacter) return lane;
        return lane switch
        {
            0 => 3,
            3 => 0,
            4 => 7,
            7 => 4,
            _ => lane,
        };
    }

    /// <summary>Sets the trigger of a lane; lanes 4..7 missing from the state machine fall back to 0..3.</summary>
    void SingStep(string[] names, int lane)
    {
        while (true)
        {
            // Mirroring starts from the unmirrored lane on each pass. With swapped characters lane
            // 7 maps to 4; if that name is missing, lane becomes 3 and maps to 0.
            int mapped = mapSingDirection(lane);
            if (mapped >= 0 && mapped < 8 && Has(names[mapped]))
            {
                animator!.SetTrigger(names[mapped]);
                return;
            }
            // Masking with 3 turns 4..7 into 0..3, so this branch can be taken only once and the
            // loop ends.
            if (lane > 3 && lane < 8) { lane &= 3; continue; }
            return;
        }
    }

    public void Sing(int lane)
    {
        SingStep(SingNames, lane);
        SetColor(normalColor);
    }

    public void SingLongStart(int lane)
    {
        // Clears start and end triggers still waiting from an earlier hold, so they cannot fire
        // after the new one.
        resetLongSingTriggers();
        SingStep(SingLongStartNames, lane);
        SetColor(normalColor);
    }

    public void SingLongEnd(int lane)
    {
        resetLongSingTriggers();
        SingStep(SingLongEndNames, lane);
    }

    public void MissNote(int lane)
    {
        // Unlike SingStep there is no fallback to the lower lanes: a missing name sets no trigger,
        // but the miss colour is still applied.
        int mapped = mapSingDirection(lane);
        if (mapped >= 0 && mapped < 8 && Has(MissNames[mapped])) animator!.SetTrigger(MissNames[mapped]);
        SetColor(colorChangeWhenMiss);
    }

    void resetLongSingTriggers()
    {
        if (animator == null) return;
        for (int i = 0; i < 8; i++)
        {
            if (Has(SingLongStartNames[i])) animator.ResetTrigger(SingLongStartNames[i]);
            if (Has(SingLongEndNames[i])) animator.ResetTrigger(SingLongEndNames[i]);
        }
    }

    public void ChangeAnimator(AnimatorController? controller)
    {
        if (animator != null) animator.RuntimeController = controller;
        // Forces the next beat to write the speeds into the new state machine; with an unchanged
        // tempo updateBeatSpeeds would otherwise return early.
        lastBpm = 0;
    }

    // ---- geometry ----

    Bounds RendererBounds =>
        spriteRenderer != null ? spriteRenderer.Bounds : new Bounds(new Vector2(Transform.Position.X, Transform.Position.Y), Vector2.Zero);

    /// <summary>
    /// The bounds supply only X and Y, so depth is taken from the sprite's transform.
    /// </summary>
    float RendererZ => spriteRenderer != null ? spriteRenderer.Transform.Position.Z : Transform.Position.Z;

    public Vector3 GetCenterPosition()
    {
        var b = RendererBounds;
        return new Vector3(b.Center.X, b.Center.Y, RendererZ);
    }

    public Vector3 GetLeftPosition()
    {
        var c = GetCenterPosition();
        return c with { X = c.X - offsetShowCam };
    }

    public Vector3 GetRightPosition()
    {
        var c = GetCenterPosition();
        return c with { X = c.X + offsetShowCam };
    }

    public Vector3 GetBottomPosition()
    {
        var c = GetCenterPosition();
        // Half the sprite's height below its centre: a centre at Y 2 and a height of 3 give 0.5.
        return c with { Y = c.Y - RendererBounds.Size.Y / 2 };
    }

    /// <summary>
    /// SetPosition subtracts this point's offset from the character's own position; with no foot
    /// transform the offset is zero and the character itself lands on the target.
    /// </summary>
    public Vector3 GetFootPosition() => footTranform != null ? footTranform.Position : Transform.Position;

    /// <summary>Moves the character so that its foot lands on <paramref name="point"/>.</summary>
    public void SetPosition(Vector3 point) => Transform.Position = point - (GetFootPosition() - Transform.Position);

    public int GetSortingOrder() => spriteRenderer != null ? spriteRenderer.SortingOrder : 0;

    public void SetSortingOrder(int order)
    {
        if (spriteRenderer != null) spriteRenderer.SortingOrder = order;
    }

    public Transform? GetFocusTransform() => focusCameraTranform;

    public Vector3 GetFocusScale() => focusCameraTranform != null ? Vector3.One * focusScale : Vector3.One;
}
