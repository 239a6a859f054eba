using Brightmoor.Platform.Storage;

// Saves to the store named by the first argument, over and over, until it is killed. A line on
// standard output says the first save is done. The values grow with every save, so a reader can
// tell that the file it finds is one that was written whole.
var store = new KeyValueStore(args[0]);
int start = store.GetInt("currentLevel", 0);
for (int k = 0; k < 40; k++) store.SetInt("key" + k, start);
Console.Out.WriteLine("saving");
Console.Out.Flush();
for (int i = start + 1; ; i++)
{
    store.SetInt("currentLevel", i);
    store.SetInt("key" + (i % 40), i);
}
