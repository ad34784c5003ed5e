// Prints the line the cold-start bench waits for, as the program's "main" does, then stays until the bench ends it,
// as the program does: the bench reads a process's CPU while it still runs (an exited child's may be gone already).
Console.WriteLine("main");
Thread.Sleep(Timeout.Infinite);
