using System.Security.Cryptography;
using System.Text.Json;
using Engine;
using Game.Audio;
using Korvo.SaveUltraSystem;

namespace Game.Boot;

/// <summary>
/// The first use of a library part costs far more than the next: the JSON serializer builds its readers, the
/// cryptography loads its native library, the thread pool starts its workers, the sounds are made. The window's
/// creation keeps the main thread waiting for a third of a second, so those first uses are made then, on workers,
/// on throw-away data: the loading scene's first frame finds them done. Nothing here reads or writes the player's
/// data, the settings or the runtime, so a warm-up that is late or fails changes nothing but the time.
/// </summary>
public static class StartupWarmUp
{
    /// <summary>Starts the warm-ups; returns at once.</summary>
    public static void Begin()
    {
        SoundBank.PrepareInBackground();
        Task.Run(Run);
        Task.Run(PrepareGenerics);
    }

    /// <summary>The library generics over our value types, compiled before the game scene's first frame needs them.</summary>
    private static void PrepareGenerics()
    {
        try
        {
            var started = System.Diagnostics.Stopwatch.StartNew();
            var ours = new[]
            {
                typeof(Runtime).Assembly, typeof(SaveUltra).Assembly, typeof(StartupWarmUp).Assembly,
                typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly, typeof(Clipper2Lib.Clipper).Assembly,
            };
            // The content records the game scene reads as it is built: the serializer's readers of their fields.
            // A shipped file of each, read into a throw-away record, so the readers of every kind of field are made.
            foreach (var (record, file) in new[]
                     {
                         (typeof(Game.Battle.Levels.LevelFile), "levels/level_001.json"), (typeof(Game.Weapons.WeaponParams), "templates/weapons/ShotGunNormal.json"),
                         (typeof(Game.Weapons.BulletParams), "templates/bullets/Rocket.json"), (typeof(Game.Weapons.BarrelParams), "templates/props/Barrel.json"),
                         (typeof(Game.Weapons.TrampolineParams), "templates/props/Trampoline.json"), (typeof(Game.Battle.CombatantParams), "templates/combatants/EnemyGunner.json"),
                         (typeof(Game.Hints.HintFile), "hints/hints.json"),
                     })
            {
                try
                {
                    var path = Path.Combine(AppContext.BaseDirectory, "content", file);
                    _ = JsonSerializer.Deserialize(File.Exists(path) ? File.ReadAllText(path) : "{}", record, ContentJson.Options);
                }
                catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or IOException) { }
            }
            var f = GenericWarmUp.Prepare(ours.Concat(Loaded("Services", "Demo", "Engine.Raylib")).Distinct(), workers: Math.Clamp(Environment.ProcessorCount / 2, 1, 4));
            Log.Info(FormattableString.Invariant($"startup warm-up: {f.Types} library generics over our value types, {f.Methods} methods prepared in {started.Elapsed.TotalMilliseconds:0} ms"));
        }
        catch (Exception e)
        {
            Log.Warning("startup warm-up of generics: " + e.Message);
        }
    }

    private static IEnumerable<System.Reflection.Assembly> Loaded(params string[] names)
    {
        foreach (var name in names)
        {
            System.Reflection.Assembly? a = null;
            try { a = System.Reflection.Assembly.Load(name); }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
            if (a != null) yield return a;
        }
    }

    private const string SampleJson = """{"text":"a","flag":true,"number":1,"fraction":0.5,"numbers":[1,2],"items":[{"text":"b","flag":false,"number":2,"fraction":1,"numbers":[],"items":[]}]}""";

    private static void Run()
    {
        try
        {
            // Both shared option sets: the store's records and the content files are read with these.
            _ = JsonSerializer.Deserialize<Sample>(SampleJson, StoreJson.Options);
            _ = JsonSerializer.Serialize(new Sample(), StoreJson.Options);
            _ = JsonSerializer.Deserialize<Sample>(SampleJson, ContentJson.Options);
            using (var doc = JsonDocument.Parse(SampleJson)) _ = doc.RootElement.GetProperty("text").GetString();
            // The password holder's kind of cipher, with a throw-away key.
            using var aes = Aes.Create();
            aes.Key = new byte[32];
            _ = aes.DecryptCbc(aes.EncryptCbc(new byte[16], new byte[16]), new byte[16]);
            _ = SHA256.HashData(new byte[16]);
        }
        catch (Exception e)
        {
            Log.Warning("startup warm-up: " + e.Message);
        }
    }

    // Field kinds the game's records and settings use (public fields, as the shared options read them).
    // Only the JSON reader assigns them.
#pragma warning disable CS0649
    private sealed class Sample
    {
        public string text = "";
        public bool flag;
        public int number;
        public float fraction;
        public int[] numbers = Array.Empty<int>();
        public List<Sample> items = new();
    }
#pragma warning restore CS0649
}
