System.Console.WriteLine(Keyrush.Game.GameInfo.Title);
