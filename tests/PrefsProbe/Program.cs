// Child process for the storage tests. Every command prints one status line to stdout and
// the test reads it to know the step happened before it acts.
//   set <folder> <key> <int> <float> <text>  set all three types, print "set", then wait to be killed
//   lock <folder>                            take the data folder, print "locked <pid>" and hold it
//                                            until stdin closes, or print "refused <message>", exit 3
using System.Globalization;
using Ironyard.Engine;
using Ironyard.Engine.Sqlite;

Debug.WriteToConsole = false;
switch (args.FirstOrDefault())
{
    case "set" when args.Length == 6:
    {
        var store = SqlitePreferenceStore.Open(args[1]);
        store.SetInt(args[2] + ".int", int.Parse(args[3], CultureInfo.InvariantCulture));
        store.SetFloat(args[2] + ".float", float.Parse(args[4], CultureInfo.InvariantCulture));
        store.SetString(args[2] + ".text", args[5]);
        Console.Out.WriteLine("set");
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
        return 0;
    }
    case "lock" when args.Length == 2:
    {
        if (!DataFolderLock.TryAcquire(args[1], out var held, out string message))
        {
            Console.Out.WriteLine("refused " + message);
            return 3;
        }
        using (held)
        {
            Console.Out.WriteLine("locked " + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
            Console.In.ReadToEnd();
        }
        return 0;
    }
    default:
        Console.Error.WriteLine("usage: PrefsProbe set <folder> <key> <int> <float> <text> | lock <folder>");
        return 2;
}
