namespace Keyrush.Content.Music;

/// <summary>Catalogue, songs, charts, sounds and dialogue.</summary>
public static class MusicGenerator
{
    public static void Run(string contentRoot) { }
}
