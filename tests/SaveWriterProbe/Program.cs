using Errata.Engine.Core;
using Errata.Engine.Diagnostics;
using Errata.Engine.Storage;
using Errata.Game;
using Errata.SaveWriterProbe;

// Usage: SaveWriterProbe <data folder>. Saves through the game's save factory into
// <data folder>/SaveData/data.sav for ever, numbering the saves from 1, and prints "saved N" once
// save N is in place, until it is killed.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: SaveWriterProbe <data folder>");
    return 2;
}
Log.UseSinks();
var world = new World();
world.Facility<Storage>().Use(new StoragePaths(args[0], args[0]));
var scene = world.CreateScene("Probe");
var factory = new Entity("SaveFactory").Add<SaveFactory>();
scene.Add(factory.Entity);
var savable = new Entity("Probe").Add<ProbeSavable>();
scene.Add(savable.Entity);
for (var save = 1; ; save++)
{
    savable.Save = save;
    factory.Save();
    Console.Out.WriteLine($"saved {save}");
    Console.Out.Flush();
}
