namespace Keyrush.Engine.Tweening;

/// <summary>
/// Tweens, intervals and callbacks laid out on one time line. Build it in the call that makes it (before
/// its first update): <see cref="Append"/> puts a tween at the end, <see cref="Join"/> runs one alongside
/// the last appended, <see cref="Prepend"/> shifts everything later, <see cref="Insert"/> places one at a
/// time. Nested tweens are played by the sequence only; their own ids are not seen by group operations.
/// Callbacks fire when the play head passes them going forward.
/// </summary>
public sealed class Sequence : Tween
{
    struct Entry
    {
        public double Start;
        public Tween? Tween;     // null for a callback
        public Action? Callback;
        public double Length;    // the nested tween's full duration
    }

    readonly List<Entry> entries = new();
    double lastAppendStart;
    double length;
    // Play head within the current cycle; -1 before the cycle has shown anything.
    double head = -1;

    internal Sequence() { }

    public Sequence Append(Tween tween)
    {
        var t = Adopt(tween);
        lastAppendStart = length;
        Place(length, t);
        return this;
    }

    /// <summary>Runs <paramref name="tween"/> from the start of the tween appended last.</summary>
    public Sequence Join(Tween tween)
    {
        Place(lastAppendStart, Adopt(tween));
        return this;
    }

    public Sequence Prepend(Tween tween)
    {
        var t = Adopt(tween);
        Shift(t.FullDuration);
        Place(0, t);
        lastAppendStart = 0;
        return this;
    }

    public Sequence Insert(float atSeconds, Tween tween)
    {
        Place(Math.Max(0, atSeconds), Adopt(tween));
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        CheckBuilding();
        length += ValidSeconds(seconds);
        SetLength();
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        CheckBuilding();
        Shift(ValidSeconds(seconds));
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallbackAt(length, callback);

    public Sequence PrependCallback(Action callback) => InsertCallbackAt(0, callback);

    public Sequence InsertCallback(float atSeconds, Action callback) => InsertCallbackAt(Math.Max(0, atSeconds), callback);

    Sequence InsertCallbackAt(double at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckBuilding();
        InsertSorted(new Entry { Start = at, Callback = callback });
        if (at > length) { length = at; SetLength(); }
        return this;
    }

    static double ValidSeconds(float s) => float.IsFinite(s) ? Math.Max(0, s) : 0;

    void CheckBuilding()
    {
        if (started || elapsed > 0) throw new InvalidOperationException("A sequence cannot change once it has started playing.");
        if (!IsActive) throw new InvalidOperationException("A sequence cannot change once it has ended.");
    }

    Tween Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckBuilding();
        if (tween == this) throw new ArgumentException("A sequence cannot hold itself.", nameof(tween));
        if (tween.parent != null) throw new ArgumentException("The tween already belongs to a sequence.", nameof(tween));
        if (!tween.IsActive) throw new ArgumentException("The tween has already ended.", nameof(tween));
        if (tween.elapsed > 0) throw new ArgumentException("The tween has already started playing.", nameof(tween));
        if (double.IsPositiveInfinity(tween.FullDuration)) throw new ArgumentException("An endless tween cannot be placed in a sequence.", nameof(tween));
        tween.UndoEarlyApply();
        tween.parent = this;
        return tween;
    }

    void Place(double at, Tween tween)
    {
        InsertSorted(new Entry { Start = at, Tween = tween, Length = tween.FullDuration });
        if (at + tween.FullDuration > length) length = at + tween.FullDuration;
        SetLength();
    }

    void InsertSorted(Entry entry)
    {
        int i = entries.Count;
        while (i > 0 && entries[i - 1].Start > entry.Start) i--;
        entries.Insert(i, entry);
    }

    void Shift(double by)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            e.Start += by;
            entries[i] = e;
        }
        lastAppendStart += by;
        length += by;
        SetLength();
    }

    void SetLength() => Duration = (float)length;

    protected override void ApplyAt(double local, bool forward) => Goto(forward ? local : length - local, forward);

    protected override void OnCycleEnd(int previousCycle, bool previousForward)
    {
        // Finish the cycle that was left (its last callbacks included), then rewind for the next one.
        Goto(previousForward ? length : 0, previousForward);
        if (loopType == LoopType.Restart)
        {
            for (int i = entries.Count - 1; i >= 0; i--)
                entries[i].Tween?.RenderNested(0, false);
            head = -1;
        }
        else if (!previousForward)
        {
            head = -1;
        }
    }

    void Goto(double position, bool forward)
    {
        if (position < 0) position = 0;
        if (position > length) position = length;
        double from = head;
        if (position >= from)
        {
            for (int i = 0; i < entries.Count; i++)
            {
                var e = entries[i];
                if (e.Tween != null)
                {
                    bool reached = position >= e.Start;
                    double p = Math.Clamp(position - e.Start, 0, e.Length);
                    if (reached && (p != e.Tween.elapsed || !e.Tween.started)) e.Tween.RenderNested(p, true);
                }
                else if (forward && e.Start > from && e.Start <= position)
                {
                    e.Callback!();
                }
            }
        }
        else
        {
            for (int i = entries.Count - 1; i >= 0; i--)
            {
                var e = entries[i];
                if (e.Tween == null) continue;
                double p = Math.Clamp(position - e.Start, 0, e.Length);
                if (p != e.Tween.elapsed) e.Tween.RenderNested(p, false);
            }
        }
        head = position;
    }

    protected override void OnCompleted()
    {
        for (int i = 0; i < entries.Count; i++) entries[i].Tween?.MarkKilled();
    }
}
