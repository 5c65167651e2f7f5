namespace Keyrush.Engine.Core;

/// <summary>A component kept in a <see cref="ComponentRoster{T}"/>: its place in the roster's list, -1 when out.</summary>
internal interface IRosterMember
{
    int RosterIndex { get; set; }
}

/// <summary>
/// The components a frame system steps once a frame, in the order they joined. A step runs over a
/// snapshot and skips what was destroyed or disabled since; an exception is logged and ends only that
/// component's step. Joining and leaving are O(1) lookups through each member's stored place.
/// </summary>
internal sealed class ComponentRoster<T>(string what, int capacity) where T : Component, IRosterMember
{
    readonly List<T> members = new();
    T[] buffer = new T[capacity];

    public int Count => members.Count;

    public void Add(T member)
    {
        // a copied component carries its original's place: check membership, not the number
        int at = member.RosterIndex;
        if (at >= 0 && at < members.Count && ReferenceEquals(members[at], member)) return;
        member.RosterIndex = members.Count;
        members.Add(member);
    }

    public void Remove(T member)
    {
        int i = member.RosterIndex;
        member.RosterIndex = -1;
        if (i < 0 || i >= members.Count || !ReferenceEquals(members[i], member)) return;
        // keep the order of the rest: shift down and renumber
        members.RemoveAt(i);
        for (int j = i; j < members.Count; j++) members[j].RosterIndex = j;
    }

    /// <summary>Calls <paramref name="step"/> with the scaled frame time for every live, enabled member.</summary>
    public void Run(Action<T, float> step)
    {
        int n = members.Count;
        if (n == 0) return;
        if (buffer.Length < n) buffer = new T[Math.Max(n, buffer.Length * 2)];
        members.CopyTo(buffer);
        float dt = Time.DeltaTime;
        for (int i = 0; i < n; i++)
        {
            var m = buffer[i];
            buffer[i] = null!;
            if (m.IsDestroyed || !m.IsActiveAndEnabled) continue;
            try { step(m, dt); }
            catch (Exception ex) { Log.Exception(ex, what + " on '" + m.Name + "'"); }
        }
    }
}
