// Prints the line the cold-start bench waits for, as the program's "main" does, and ends.
Console.WriteLine("main");
