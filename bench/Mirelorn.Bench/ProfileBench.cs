/*
 * Times a profile store's write and read paths separately. Each seeding round opens a store in a
 * fresh temporary directory, hands it to the static Profile.Store and lets InstallMgr fill it; the
 * read loop then uses a store of its own with 500 integer keys.
 */
using System.Diagnostics;
using Mirelorn.Core;
using Mirelorn.Platform;

namespace Mirelorn.Bench;

/// <summary>Seeding a new profile (the writes and their commit) and reading keys already read.</summary>
static class ProfileBench
{
    public static void Run()
    {
        Log.Quiet = true;
        var words = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "data", "WordData.xml"));
        var times = new List<double>();
        var engine = new Engine(new HeadlessBackend());
        for (int i = 0; i < Benchmarks.Count(21, 3); i++)
        {
            var dir = Path.Combine(Path.GetTempPath(), "mirelorn-seed-" + Guid.NewGuid().ToString("N"));
            using (var store = ProfileStore.Open(dir))
            {
                Profile.Store = store;
                var mgr = SceneObject.Create("InstallMgr").AddComponent<InstallMgr>(m => m._defaultWordDataTxt = words);
                // The clock starts with the store open and the component built, so a round's
                // figure covers only FirstDataCreat and the Flush after it.
                var sw = Stopwatch.StartNew();
                mgr.FirstDataCreat();
                store.Flush();
                times.Add(sw.Elapsed.TotalMilliseconds);
            }
            Directory.Delete(dir, true);
        }
        // The first round warms the code paths and is dropped: 21 rounds leave 20 figures, a short
        // run's 3 leave 2.
        Console.WriteLine($"Seeding a new profile (538 writes, one commit): {Stats.Summary(times.Skip(1).ToList())}");

        var readDir = Path.Combine(Path.GetTempPath(), "mirelorn-read-" + Guid.NewGuid().ToString("N"));
        using (var store = ProfileStore.Open(readDir))
        {
            for (int n = 0; n < 500; n++) store.SetInt("Stage_" + n, -1);
            store.Flush();
            int reads = Benchmarks.Count(5_000_000, 5_000);
            long sum = 0;
            var sw = Stopwatch.StartNew();
            // Each stored value is -1, so the checksum is minus the number of reads. The time per
            // read includes building the key string.
            for (int i = 0; i < reads; i++) sum += store.GetInt("Stage_" + (i % 500 == 0 ? 7 : 131));
            Console.WriteLine($"Reading a stored key: {sw.Elapsed.TotalMilliseconds * 1e6 / reads:0} ns a read, from memory (checksum {sum})");
        }
        Directory.Delete(readDir, true);
        _ = engine;
    }
}
