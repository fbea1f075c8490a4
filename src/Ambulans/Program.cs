using System.Globalization;
using Ambulans.Engine;
using Ambulans.Game;

namespace Ambulans;

internal static class Program
{
    private static int Main(string[] args)
    {
        CliOptions opts;
        try { opts = CliOptions.Parse(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(CliOptions.Usage);
            return 2;
        }
        if (opts.Help) { Console.WriteLine(CliOptions.Usage); return 0; }

        var dataFolder = opts.ProfileDir ?? AppServices.DefaultDataFolder();
        // A folder that cannot be made is no reason not to play: the profile warns and retries its saves.
        try { Directory.CreateDirectory(dataFolder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"UYARI {dataFolder}: {e.Message}"); }
        using var fileLog = new FileLogSink(Path.Combine(dataFolder, "ambulans.log"));
        // A benchmark run reads the player's profile but never writes it.
        var profileSnapshot = opts.Benchmark ? PrefsStore.ReadSnapshot(Path.Combine(dataFolder, "profile.json")) : null;
        using var engine = new Ambulans.Engine.Engine(new EngineOptions
        {
            DataFolder = opts.Benchmark ? null : dataFolder,
            Profile = profileSnapshot,
            Seed = opts.Seed,
            LogSinks = new ILogSink[] { new StderrLogSink(), fileLog },
            PhysicsThreads = opts.PhysicsThreads,
        });
        GameSetup.Register(engine);
        Launch.Configure(engine, opts);
        var first = opts.Scene ?? GameSetup.FirstScene;
        if (opts.Benchmark)
        {
            var settings = new BenchmarkSettings
            {
                SettleSeconds = (int)MathF.Round(opts.BenchmarkSettle),
                MeasureSeconds = (int)MathF.Round(opts.BenchmarkSeconds),
                // No summary callback: each result line is already logged, and the log reaches the
                // terminal (stderr) and ambulans.log; writing it to stdout as well showed it twice.
            };
            if (opts.BenchmarkScenes != null) settings.Scenes = opts.BenchmarkScenes.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
            engine.Scenes.Register(new OlcumSahnesi(settings));
            first = OlcumSahnesi.SceneName;
        }
        if (!engine.Scenes.IsRegistered(first))
        {
            Console.Error.WriteLine($"Bilinmeyen sahne: {first}. Sahneler: {string.Join(", ", engine.Scenes.Names)}");
            return 2;
        }
        return Launch.Run(engine, opts, first);
    }
}

/// <summary>The command line.</summary>
internal sealed class CliOptions
{
    public bool Help;
    public string? ProfileDir;
    public int? Seed;
    public string? Scene;
    public int Width = 1280, Height = 720;
    public bool Fullscreen;
    public string? Script;
    public string? ScreenshotDir;
    public bool Headless;
    public int Frames = -1;
    public int PhysicsThreads = 1;
    public bool Benchmark;
    public string? BenchmarkScenes;
    public float BenchmarkSeconds = 5f;
    public float BenchmarkSettle = 3f;
    public Dictionary<string, string> Extra = new();

    public const string Usage = """
        Ambulans — kullanım: Ambulans [seçenekler]
          --scene NAME            açılış sahnesi (AnaMenu, SehirSahnesi, StuntMap1..5, TestAlani)
          --width N --height N    pencere boyutu (1280×720)
          --fullscreen            tam ekran
          --profile-dir DIR       profil ve günlük klasörü
          --seed N                rastgele sayıların tohumu
          --script FILE           betikli çalıştırma (pencere testleri)
          --screenshot-dir DIR    betiğin ekran görüntülerinin klasörü (varsayılan: geçerli klasör)
          --headless              pencere açmadan çalıştır (--frames N kare)
          --physics-threads N     fizik iş parçacığı sayısı
          --benchmark             ölçüm modu (--benchmark-scenes a,b --benchmark-seconds S --benchmark-settle S)
          --ads-seed N --ads-fail-rate R --ads-delay S   reklam benzetimi ayarları
        """;

    public static CliOptions Parse(string[] args)
    {
        var o = new CliOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} bir değer bekliyor");
            int NextInt() => int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new ArgumentException($"{args[i]}: sayı bekleniyor");
            float NextFloat() => float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : throw new ArgumentException($"{args[i]}: sayı bekleniyor");
            switch (args[i])
            {
                case "-h" or "--help": o.Help = true; break;
                case "--profile-dir": o.ProfileDir = Path.GetFullPath(Next()); break;
                case "--seed": o.Seed = NextInt(); break;
                case "--scene": o.Scene = Next(); break;
                case "--width": o.Width = Math.Max(320, NextInt()); break;
                case "--height": o.Height = Math.Max(240, NextInt()); break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--script": o.Script = Next(); break;
                case "--screenshot-dir": o.ScreenshotDir = Next(); break;
                case "--headless": o.Headless = true; break;
                case "--frames": o.Frames = NextInt(); break;
                case "--physics-threads": o.PhysicsThreads = Math.Max(1, NextInt()); break;
                case "--benchmark": o.Benchmark = true; break;
                case "--benchmark-scenes": o.BenchmarkScenes = Next(); break;
                case "--benchmark-seconds": o.BenchmarkSeconds = NextFloat(); break;
                case "--benchmark-settle": o.BenchmarkSettle = NextFloat(); break;
                default:
                    if (args[i].StartsWith("--", StringComparison.Ordinal) && i + 1 < args.Length) { o.Extra[args[i][2..]] = args[++i]; break; }
                    throw new ArgumentException($"Bilinmeyen seçenek: {args[i]}");
            }
        }
        return o;
    }
}
