using Cordon.Engine.Diagnostics;
using Template.Scripts.Savable;

// The crash test's child: loads the save file, then saves an increasing value (with a text whose length varies
// with it, so that files of many sizes are written) and prints each value once its write has landed on disk.
// The test kills this process at random moments. Arguments: the save file's path, the most values to write.
// It also ends when its standard input closes, so it never outlives the test.
if (args.Length != 2 || !long.TryParse(args[1], out long most))
{
    Console.Error.WriteLine("usage: Cordon.SaveCrashChild <save file> <most values>");
    return 2;
}
var log = new Log();
log.AddSink(new TextLogSink(Console.Error));
using var api = new SavableAPI(new SavableContext(args[0]), new NativeReadFileInterface(), log, autoSave: false);
_ = Task.Run(() =>
{
    Console.In.ReadToEnd();
    Environment.Exit(3);
});
long value = api.GetLong(1, 0);
for (long end = value + most; value < end;)
{
    value++;
    api.SaveLong(1, value);
    api.SaveString(1, CrashText(value));
    while (!api.Thread.RunPass())
    {
    }
    Console.Out.WriteLine(value);
}
return 0;

// The test checks the file's text against the same rule.
static string CrashText(long value) => new((char)('a' + value % 26), (int)(value * 37 % 1100));
