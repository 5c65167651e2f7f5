namespace Keyrush.Engine.Core;

/// <summary>A loaded scene: a name and its root objects. <see cref="Kept"/> holds what survives loads.</summary>
public sealed class Scene
{
    internal static Scene Kept { get; set; } = new("(kept)");

    public string Name { get; }
    internal readonly List<SceneObject> roots = new();
    public IReadOnlyList<SceneObject> Roots => roots;
    public bool IsKept => ReferenceEquals(this, Kept);

    public Scene(string name) { Name = name; }
    public override string ToString() => Name;
}
