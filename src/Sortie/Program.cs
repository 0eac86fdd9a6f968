Console.WriteLine("sortie");
