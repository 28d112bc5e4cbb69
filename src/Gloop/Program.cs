Console.WriteLine("Gloop");
