using Trailgrit.Platform.Core;
using Trailgrit.Platform.Storage;

// Writes to a save frame after frame, the way the game does, until it is killed: the kill test runs it
// and pulls the plug at a random moment. Each frame sets three typed keys of its own, moves "last" on,
// and deletes the previous frame's scratch key, then prints its number once CommitFrame has returned.
// It carries on from the "last" it finds, so the test can kill it, start it again and kill it again.
//
// A writer that finds the save owned by another one writes nothing and exits with code 4, as the game does.
//
// Usage: Trailgrit.StoreWriter SAVE_PATH FRAME_LIMIT [--hold]
// The limit only stops a writer whose test is gone from filling the disk. With --hold the writer keeps
// the save open after its last frame until a line arrives on standard input, so a test can be sure a
// second writer meets it still running, however slowly the machine starts processes.

var hold = args.Length == 3 && args[2] == "--hold";
if (args.Length is not (2 or 3) || (args.Length == 3 && !hold) || !int.TryParse(args[1], out var frameLimit))
{
    Console.Error.WriteLine("usage: Trailgrit.StoreWriter SAVE_PATH FRAME_LIMIT [--hold]");
    return 2;
}

using var log = new Log(filePath: null, echoToStandardError: true);
using var store = SaveStore.Open(args[0], log);
if (store.IsOwnedElsewhere)
    return 4;
var first = store.HasKey("last") ? store.GetInt("last") + 1 : 1;
for (var frame = first; frame < first + frameLimit; frame++)
{
    store.SetInt($"frame.{frame}.int", frame);
    store.SetFloat($"frame.{frame}.float", frame + 0.25f);
    store.SetString($"frame.{frame}.text", $"frame {frame}");
    store.SetInt($"frame.{frame}.scratch", frame);
    store.DeleteKey($"frame.{frame - 1}.scratch");
    store.SetInt("last", frame);
    store.CommitFrame();
    Console.Out.WriteLine(frame);
    Console.Out.Flush();
}
if (hold)
    Console.In.ReadLine();
return 0;
