using Game.Core;
using Game.Save;

// Writes the save in the given folder over and over with a growing "LevelNow" and some filler,
// printing each value once its write has returned, until it is killed.
FileManager.DataFolderOverride = () => args[0];
var store = new OrderedDictionary<string, string>();
for (int k = 0; k < 40; k++) store["L" + k + "H0"] = "True";
for (int i = 1; ; i++)
{
    store[AppConst.KeyLevelNow] = i.ToString();
    if (!FileManager.WriteFile(AppConst.GameGlobalFile, new SerializationDictionary(store).ToJson())) return 1;
    Console.WriteLine(i);
}
