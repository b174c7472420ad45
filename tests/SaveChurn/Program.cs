using Knight;
using Knight.Platform;

// Usage: SaveChurn DIR FIRST
// Writes the game and settings files of DIR as one pair again and again, numbering each pair (GOLD in the game
// file and STAGETOSHOWADFULL in the settings file carry the same number), and prints "saved N" once pair N is
// on disk. The test kills it at a random moment and checks what survives.
if (args.Length != 2 || !int.TryParse(args[1], out int n))
{
    Console.Error.WriteLine("usage: SaveChurn DIR FIRST");
    return 2;
}
Storage.SetDataDir(args[0]);
saveSystem.ResetPaths();
DT.ResetToInitial();
Console.Out.WriteLine("ready");
Console.Out.Flush();
for (; ; n++)
{
    DT.GOLD = n;
    DT.STAGETOSHOWADFULL = n;
    DT.CheckCallOne2.Add("st" + (n % 20));   // the game file's size changes from pair to pair
    if (DT.CheckCallOne2.Count > 40) DT.CheckCallOne2.Clear();
    saveSystem.WriteBothOrThrow();
    Console.Out.WriteLine("saved " + n);
    Console.Out.Flush();
}
