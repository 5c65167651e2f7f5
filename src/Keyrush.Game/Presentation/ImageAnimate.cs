/*
 * Advances a frame animation from Update and writes the current sprite to whichever of Image and
 * SpriteView its object carries. Play rewinds and lets Update run; Stop halts on the last sprite.
 * Bind looks both targets up once, so Play and Stop also work before Start has run.
 */
using Keyrush.Engine.Core;
using Keyrush.Engine.Rendering;
using Keyrush.Engine.Ui;

namespace Keyrush.Game.Presentation;

/// <summary>Steps through a list of sprites on its image and sprite view, one every <see cref="timeChange"/> seconds.</summary>
public class ImageAnimate : Component
{
    public List<Sprite> spriteList = new();
    public float timeChange = 0.1f;
    public bool isLoop = true;
    public bool autoPlay = true;

    Image? image;
    SpriteView? spriteRenderer;
    float timer;
    int nextFrame;
    bool playing;
    bool bound;

    public bool IsPlaying => playing;

    void Bind()
    {
        if (bound) return;
        bound = true;
        image = GetComponent<Image>();
        spriteRenderer = GetComponent<SpriteView>();
    }

    protected override void Start()
    {
        Bind();
        if (autoPlay) Play();
    }

    public void Play()
    {
        Bind();
        timer = 0;
        nextFrame = 0;
        playing = true;
    }

    /// <summary>Stops on the last sprite of the list (an empty list just stops).</summary>
    public void Stop()
    {
        Bind();
        playing = false;
        if (spriteList.Count == 0) return;
        nextFrame = spriteList.Count - 1;
        setFrame(nextFrame);
    }

    public void setFrame(int i)
    {
        if (spriteList.Count == 0) return;
        // The second modulo folds negative indices back into the list: with 4 sprites, -1 gives
        // -1, then 3, then 3, while 5 gives 1.
        int k = ((i % spriteList.Count) + spriteList.Count) % spriteList.Count;
        var s = spriteList[k];
        if (image != null) image.Sprite = s;
        if (spriteRenderer != null) spriteRenderer.Sprite = s;
    }

    protected override void Update()
    {
        if (spriteList.Count == 0 || (image == null && spriteRenderer == null) || !(timeChange > 0) || !playing) return;
        timer += Time.DeltaTime;
        if (timer > timeChange)
        {
            // Subtracting instead of zeroing carries the overshoot into the next frame, so the
            // average pace holds. One update shows at most one sprite.
            timer -= timeChange;
            setFrame(nextFrame);
            nextFrame++;
            if (!isLoop && nextFrame >= spriteList.Count) playing = false;
        }
    }
}
