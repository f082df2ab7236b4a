Console.WriteLine("Velto benchmarks");
