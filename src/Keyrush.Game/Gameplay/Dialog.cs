using System.Text;
using Keyrush.Engine.Audio;
using Keyrush.Engine.Content;
using Keyrush.Engine.Core;
using Keyrush.Engine.Inputs;
using Keyrush.Engine.Rendering;
using Keyrush.Engine.Tweening;
using Keyrush.Engine.Ui;
using Keyrush.Game.Presentation;
using Keyrush.Game.State;

namespace Keyrush.Game.Gameplay;

/// <summary>
/// The story dialogue box: shows the lines of a dialogue text one after the other, typing each with a
/// repeating voice blip and the speaker's portrait, and advances on each tap. A line is a leading
/// character, the speaker ("pl" for the player), a colon and the text; lines under 4 characters are
/// skipped. Closing hides the box and calls the done callback once. Enter and Space tap as well; in
/// autoplay each line moves on by itself after <see cref="AutoAdvanceSeconds"/>.
/// When the scene links no text label, the dialogue builds its own box on a screen canvas
/// (<see cref="DialogBox"/>) from <see cref="opTalk"/>, <see cref="myTalk"/>, <see cref="opName"/> and
/// <see cref="myName"/>; a stage layout then only needs an object with this component.
/// </summary>
public class Dialog : Component, IPointerHandler
{
    public const float SecondsPerCharacter = 0.05f;
    /// <summary>Seconds a line stays up before autoplay taps on.</summary>
    public const float AutoAdvanceSeconds = 1f;

    public SceneObject? opPlayer;
    public SceneObject? myPlayer;
    public bool isUseCustomCharacter;
    public SceneObject[] listCustomPlayer = [];
    public Label? dialogText;
    public string dialogTextId = "";
    public TextAsset? dialogTextAsset;
    public bool isRandomText;
    public AudioClip? opPlayerSound;
    public AudioClip? myPlayerSound;

    // The built box (when no text label is linked): talking frames [mouth closed, mouth open] and the
    // names on the plate; an empty name shows the speaker as written in the text, capitalised.
    public List<Sprite> opTalk = new();
    public List<Sprite> myTalk = new();
    public string opName = "";
    public string myName = "";

    public string[] lines = [];
    public int lineIndex = -1;
    public Action? onDone;

    Tween? typing;
    Sequence? voice;
    DialogBox? box;
    float lineShownFor;

    /// <summary>The box built for this dialogue, or null when the scene brings its own.</summary>
    public DialogBox? Box => box;

    /// <summary>True while a line is being typed (or its voice still loops).</summary>
    public bool IsTyping => (typing != null && typing.IsActive) || (voice != null && voice.IsActive);

    public void Load(string path, Action? done)
    {
        if (dialogText == null && box == null) box = DialogBox.Build(this);
        string resource = !string.IsNullOrEmpty(dialogTextId) ? "maps/" + dialogTextId : path;
        string? text = Assets.LoadText(resource);
        if (text == null && dialogTextAsset != null) text = dialogTextAsset.Text;
        StopTyping();
        // A box used again starts from its first line.
        lineIndex = -1;
        onDone = done;
        if (text == null)
        {
            Log.Error("Error load text assets " + path);
            closeDialog();
            return;
        }
        lines = text.Split('\n');
        if (isRandomText)
        {
            // Pick among the lines that can be shown, so the trailing empty line never closes the box at once.
            var usable = lines.Where(l => l.Length >= 4).ToArray();
            lines = usable.Length == 0 ? [] : [usable[Rng.Range(0, usable.Length)]];
        }
        SceneObject.SetActive(true);
        ShowBox(true);
        showNextLine();
    }

    void ShowBox(bool show)
    {
        if (box != null && !box.IsDestroyed && box.SceneObject.ActiveSelf != show) box.SceneObject.SetActive(show);
    }

    protected override void OnEnable() => ShowBox(true);

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space))
        {
            OnTap();
            return;
        }
        if (!GameConfig.isTestMode) return;
        lineShownFor += Time.DeltaTime;
        if (lineShownFor < AutoAdvanceSeconds) return;
        if (IsTyping) showNextLine();
        OnTap();
    }

    public void OnPointerClick(in PointerEvent e) => OnTap();

    /// <summary>A tap on the box: the next line (or the rest of the one being typed) and the click sound.</summary>
    public void OnTap()
    {
        showNextLine();
        AudioManager2.Instance.PlaySFX("textClick", "", -1);
    }

    public void showNextLine()
    {
        while (true)
        {
            if (lineIndex >= lines.Length - 1)
            {
                closeDialog();
                return;
            }
            if (IsTyping)
            {
                if (voice != null) voice.Kill();
                if (typing != null && typing.IsActive) typing.Complete();
                StopPortraits();
                return;
            }
            lineIndex++;
            if (lines[lineIndex].Length >= 4) break;
        }
        lineShownFor = 0;
        var (speaker, text) = ParseLine(lines[lineIndex]);
        bool isPlayer = speaker == "pl";
        ShowPortraits(speaker, isPlayer);
        if (box != null) box.ShowSpeaker(speaker, isPlayer);
        StartTyping(text, isPlayer);
        var speaking = isUseCustomCharacter || isPlayer ? myPlayer : opPlayer;
        if (speaking != null)
        {
            var anim = speaking.GetComponent<ImageAnimate>();
            if (anim != null) anim.Play();
        }
    }

    /// <summary>Speaker and text of a line; a line without a colon is the opponent's text (with a warning).</summary>
    public static (string speaker, string text) ParseLine(string line)
    {
        string rest = line.Length > 0 ? line[1..] : "";
        int colon = rest.IndexOf(':');
        if (colon < 0)
        {
            Log.Warning("Dialogue line without a speaker, shown as the opponent's: " + line);
            return ("", rest);
        }
        return (rest[..colon], rest[(colon + 1)..]);
    }

    void ShowPortraits(string speaker, bool isPlayer)
    {
        if (isUseCustomCharacter)
        {
            foreach (var p in listCustomPlayer)
            {
                if (p == null) continue;
                bool match = p.Name.ToLowerInvariant() == speaker;
                p.SetActive(match);
                if (match) myPlayer = p;
            }
            return;
        }
        if (opPlayer != null) opPlayer.SetActive(!isPlayer);
        if (myPlayer != null) myPlayer.SetActive(isPlayer);
    }

    void StartTyping(string text, bool isPlayer)
    {
        StopTyping();
        var label = dialogText;
        if (label == null) return;
        label.Text = "";
        var clip = (isPlayer ? myPlayerSound : opPlayerSound) ?? Assets.Load<AudioClip>("Audio/textBlip");
        float gap = clip != null && clip.Length > 0 ? clip.Length : 0.1f;
        voice = Tween.Sequence().SetId(label).AppendInterval(gap).AppendCallback(() =>
        {
            if (clip != null) AudioManager2.Instance.PlaySFX(clip, "");
        }).SetLoops(-1);
        int visible = VisibleLength(text);
        float shown = 0;
        typing = Tween.To(() => shown, v =>
            {
                shown = v;
                label.Text = TypedPrefix(text, (int)v);
            }, visible, visible * SecondsPerCharacter)
            .SetEase(Ease.Linear)
            .SetId(label)
            .OnComplete(() =>
            {
                label.Text = text;
                if (voice != null) voice.Kill();
                StopPortraits();
            });
    }

    void StopTyping()
    {
        if (voice != null) voice.Kill();
        if (typing != null) typing.Kill();
        voice = null;
        typing = null;
    }

    void StopPortraits()
    {
        foreach (var p in new[] { myPlayer, opPlayer })
        {
            if (p == null) continue;
            var anim = p.GetComponent<ImageAnimate>();
            if (anim != null) anim.Stop();
        }
    }

    /// <summary>Hides the box, drops the typing, and calls the done callback (once per load).</summary>
    public void closeDialog()
    {
        StopTyping();
        var done = onDone;
        onDone = null;
        if (!IsDestroyed && SceneObject.ActiveSelf) SceneObject.SetActive(false);
        ShowBox(false);
        done?.Invoke();
    }

    protected override void OnDisable() => closeDialog();

    protected override void OnDestroy()
    {
        closeDialog();
        if (box != null && !box.IsDestroyed) Destroy(box.SceneObject);
        box = null;
    }

    // ---- rich text ----

    /// <summary>Characters of <paramref name="text"/> that show, tags not counted.</summary>
    public static int VisibleLength(string text)
    {
        int n = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int end = TagEnd(text, i);
            if (end > i) { i = end; continue; }
            n++;
        }
        return n;
    }

    /// <summary>The first <paramref name="visible"/> shown characters with every tag before them kept whole.</summary>
    public static string TypedPrefix(string text, int visible)
    {
        var sb = new StringBuilder(text.Length);
        int n = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int end = TagEnd(text, i);
            if (end > i)
            {
                sb.Append(text, i, end - i + 1);
                i = end;
                continue;
            }
            if (n >= visible) break;
            sb.Append(text[i]);
            n++;
        }
        return sb.ToString();
    }

    // Index of the '>' closing a tag that starts at i, or -1.
    static int TagEnd(string text, int i)
    {
        if (text[i] != '<') return -1;
        int close = text.IndexOf('>', i + 1);
        if (close < 0) return -1;
        for (int k = i + 1; k < close; k++) if (text[k] == '<') return -1;
        return close > i + 1 ? close : -1;
    }
}
