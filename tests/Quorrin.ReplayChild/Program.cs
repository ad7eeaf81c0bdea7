// Usage: Quorrin.ReplayChild FOLDER. Flies every run file of the folder again, as the server does, in a process of its own.
Quorrin.ReplayChild.ReplayFiles.Print(args.Length == 1 ? args[0] : throw new ArgumentException("usage: Quorrin.ReplayChild FOLDER"), Console.Out);
