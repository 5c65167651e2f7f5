System.Console.WriteLine("content");
