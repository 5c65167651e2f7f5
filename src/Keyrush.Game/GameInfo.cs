namespace Keyrush.Game; public static class GameInfo { public const string Title = "Keyrush"; }
