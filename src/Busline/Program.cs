Console.WriteLine(typeof(Raylib_cs.Raylib));
