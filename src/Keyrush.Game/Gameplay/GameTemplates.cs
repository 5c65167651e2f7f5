using Keyrush.Engine.Templates;

namespace Keyrush.Game.Gameplay;

/// <summary>Makes the game's component types buildable from JSON templates and serves the packaged ones.</summary>
public static class GameTemplates
{
    /// <summary>Registers every public component class of the game with the template builder and installs the packaged-template resolver (idempotent).</summary>
    public static void Register()
    {
        TemplateBuilder.RegisterAssembly(typeof(GameTemplates).Assembly);
        TemplateBuilder.Install();
    }
}
