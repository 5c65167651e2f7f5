namespace Keyrush.Engine; public static class EngineInfo { public const string Name = "Keyrush"; }
