using QuilloToolkit.EasyGame;
using Stage;

// Usage: StorageWriter DATA_DIR. Continues from what the directory holds, so that runs killed one after
// another build on each other. Before each write it prints "op FULLID VALUE" ("op FULLID -" for a removal),
// after it "ack"; a value whose ack was printed must survive any kill.
ConsoleLogSink.Muted = false;
App.SetDataDirectory(args[0]);
var storage = new Storage();
int step = storage.GetValue(StorageIds.CurrentLevelIndex, 0);
Console.WriteLine("ready");
while (true)
{
    step++;
    Write("CurrentLevelIndex", step);
    if (step % 3 == 0)
    {
        // A bucket of its own: its first write creates the file and rewrites the list.
        Write("Bucket" + step + "_value", step);
    }

    if (step % 7 == 0 && step > 21)
    {
        // Removing a bucket's only value deletes its file and rewrites the list.
        var old = "Bucket" + (step - 21) + "_value";
        if (storage.GetValue(old, -1) != -1)
        {
            Console.WriteLine("op " + old + " -");
            storage.RemoveValue(old);
            Console.WriteLine("ack");
        }
    }
}

void Write(string fullId, int value)
{
    Console.WriteLine("op " + fullId + " " + value);
    storage.SetValue(fullId, value);
    Console.WriteLine("ack");
}
