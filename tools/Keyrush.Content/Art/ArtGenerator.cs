namespace Keyrush.Content.Art;

/// <summary>Characters, controllers, stages, notes and interface art.</summary>
public static class ArtGenerator
{
    public static void Run(string contentRoot) { }
}
