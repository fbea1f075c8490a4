/*
 * Plays scripted moments of the game on a headless host and measures the sound that comes out. For
 * each chosen scenario Run builds a Take, gets past the loading screen in the city, starts the
 * capture, runs the script and then steps until the capture is full. Scripts leave marks timed
 * from the start of the capture, and Report cuts the recording at those marks to print figures per
 * segment. Balance is separate: it measures the bank's clips directly, with no host. The pitch and
 * A-weighting code shares one in-place Fft, which needs arrays whose length is a power of two.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Ambulans.Engine;
using Ambulans.Game;
using Ambulans.Game.Profile;
using Ambulans.Game.Vehicles;

namespace Ambulans.Bench;

/// <summary>
/// Renders the mixer's output for typical moments of play (the menu with its music and clicks, the city
/// idling and driving, the three siren tones, the horn, the radio, a crash, a coin, the sea, a pause,
/// leaving the city) to WAV files, and prints what an ear would check: peak and loudness, time spent in
/// the limiter, DC offset, clicks (isolated sample jumps), the siren's pitch sweep and the engine's
/// pitch against the speed, and a table of every sound alone at its game volume (peak, loudest 400 ms
/// plain and A-weighted). No device: the headless host mixes on its own clock, about ten seconds in all.
/// "clicks" counts isolated sample jumps; percussive sounds register too (the engine's firing pulses, the
/// interface ticks), so read their times against the marks and the registry sounds listed per take.
/// Spectrograms: <c>sox DIR/sirens.wav -n remix 1,2 spectrogram -o sirens.png</c>.
/// <c>dotnet run -c Release --project bench/Ambulans.Bench -- audio-dump [DIR] [take…|balance]</c>
/// </summary>
internal sealed class AudioDumpCommand : IBenchmark
{
    public string Name => "audio-dump";
    public string Description => "DIR [scenario…]: render menu, driving, sirens, horn, radio, crash, sea, pause, leaving to WAV with levels, clicks, DC, pitch";

    private const int Rate = AudioMixer.SampleRate;
    /// <summary>
    /// Sample level above which Report counts a frame towards the "limit%" column.
    /// </summary>
    private const float Knee = 0.8f;

    private sealed record Mark(float At, string Label);

    /// <summary>One recorded moment: a host, the capture and labelled marks along it.</summary>
    private sealed class Take : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly List<Mark> Marks = new();
        public readonly StringBuilder Notes = new();
        public AudioCapture? Capture;
        /// <summary>
        /// The mixer's frame count when recording began. Now subtracts it, so marks are in seconds
        /// from the first captured frame and can be turned back into sample positions.
        /// </summary>
        private long _start;

        public Take(string scene, Dictionary<string, int> profile)
        {
            Host = new HeadlessHost(new EngineOptions { Seed = 2, PhysicsThreads = 1, Profile = profile }, register: GameSetup.Register);
            Host.Start(scene);
        }

        public AudioMixer Mixer => Host.Engine.Audio;
        /// <summary>
        /// Zero until Record has been called, so a mark made earlier would land at the start of the
        /// recording.
        /// </summary>
        public float Now => Capture == null ? 0f : (Host.Engine.Audio.FramesMixed - _start) / (float)Rate;

        public void Record(float seconds)
        {
            // Nothing is mixed between these two statements, so the capture and the clock behind
            // Now start at the same frame.
            Capture = Mixer.StartCapture((int)(seconds * Rate));
            _start = Mixer.FramesMixed;
        }

        public void Mark(string label) => Marks.Add(new Mark(Now, label));

        /// <summary>Runs frames, noting every registry sound that starts on its own (doors, coins, crashes).</summary>
        public void Run(float seconds)
        {
            // Rounds up to whole frames. The small subtraction stops float error from adding one:
            // with frames of 1/60 s, 0.8 s may come out as 48.000001 and must give 48, not 49.
            var n = (int)MathF.Ceiling(seconds / Host.FrameTime - 1e-4f);
            for (int i = 0; i < n; i++) Step();
        }

        public void Step()
        {
            Host.Step();
            var reg = Host.Scene.FindFirst<AudioManager>();
            // Before recording starts, or in a scene without the registry, nothing is tracked.
            if (reg == null || Capture == null) return;
            foreach (var e in reg.SesDosyalari)
            {
                var src = e?.source;
                if (src == null) continue;
                var pos = src.IsPlaying ? src.Position : -1f;
                // A sound counts as started when it was silent at the last step (-1) and now has a
                // position, or when its position went back, say from 0.30 to 0.01, which is a
                // restart. Looping sources go back at each wrap, so that second test leaves them
                // out. The first sight of a name only stores its position, so sounds already
                // playing when the capture begins are not listed.
                if (_last.TryGetValue(e!.name, out var was) && pos >= 0 && (was < 0 || pos < was && !src.Loop)) Heard.Add((Now, e.name));
                _last[e.name] = pos;
            }
        }

        private readonly Dictionary<string, float> _last = new(StringComparer.Ordinal);
        public readonly List<(float At, string Name)> Heard = new();
        /// <summary>
        /// The mark comes before the key press so that the segment includes the sound's onset. Play
        /// below keeps the same order.
        /// </summary>
        public void Tap(Key k, string label) { Mark(label); Host.TapKey(k); }
        public void Play(string name) { Mark(name); Host.Scene.FindFirst<AudioManager>()!.Play(name); }

        /// <summary>
        /// Done when the loading object is inactive or does not exist at all, since the pattern
        /// also fails to match null.
        /// </summary>
        public void PastLoading() => Host.RunUntil(() => Host.Scene.FindIncludingInactive("YuklemeEkrani") is not { ActiveSelf: true }, 600);

        /// <summary>
        /// Searches the scene afresh on each read and gives null when no vehicle is the player's,
        /// so callers must check.
        /// </summary>
        public VehicleController? Player
        {
            get
            {
                var l = new List<VehicleController>();
                Host.Scene.FindAll(l);
                foreach (var v in l) if (v.IsPlayer) return v;
                return null;
            }
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Builds a new dictionary per call, so a take that changes its profile cannot affect the next
    /// one.
    /// </summary>
    private static Dictionary<string, int> CityProfile()
    {
        var d = new Dictionary<string, int>
        {
            ["ilkacilis"] = 1,
            ["policy"] = 1,
            ["GorevSistemi"] = 1,
            ["DahiliPara"] = 1000,
            ["Grafik"] = 2,
            ["ArabaSatinSecildimi"] = 1,
        };
        // Every scenery group shown, as a player's first visit has them.
        foreach (var k in ProfileKeys.SceneryKeys) d[k] = 1;
        return d;
    }

    /// <summary>
    /// Seconds is the capture length, not the script's. A shorter script, such as "horn" with 4.8 s
    /// of runs in a 5 s capture, is followed by extra steps until the capture is full. Labels
    /// matter too: Report traces the pitch of a segment only if its label starts with "Siren".
    /// </summary>
    private static readonly (string Name, Action<Take> Script, float Seconds, string Scene)[] Scenarios =
    {
        ("menu", t =>
        {
            t.Mark("music"); t.Run(3f);
            foreach (var b in new[] { "HakkindaButon", "HakkindaKapat", "AyarlarButon" })
            {
                t.Mark("click " + b); t.Host.Click(b); t.Run(0.8f);
            }
            t.Run(1.5f);
        }, 6.5f, "AnaMenu"),

        ("city_idle", t => { t.Mark("idle"); t.Run(3f); }, 3f, "SehirSahnesi"),

        ("city_drive", t =>
        {
            t.Tap(Key.F9, "autopilot");
            // 24 steps of half a second fill the 12 s capture, with one line of notes per step to
            // set speed, gear and rpm beside the engine's pitch.
            for (int i = 0; i < 24; i++)
            {
                t.Run(0.5f);
                var v = t.Player;
                if (v?.EngineSound != null)
                    t.Notes.Append(CultureInfo.InvariantCulture, $"  t={t.Now,5:0.0} s  speed {v.SpeedKmh,5:0.0} km/h  gear {v.Gear}  rpm {v.Rpm,5:0}  engine pitch {v.EngineSound.Pitch:0.00} vol {v.EngineSound.Volume:0.00}  output peak {OutputPeakHz(t.Mixer),5:0} Hz\n");
            }
        }, 12f, "SehirSahnesi"),

        ("sirens", t =>
        {
            // The labels rely on J moving on by one tone per press and switching off at the
            // fourth, so a change to that order in the game makes them wrong.
            t.Tap(Key.F9, "autopilot"); t.Run(1.5f);
            t.Tap(Key.J, "Siren1 wail"); t.Run(6f);
            t.Tap(Key.J, "Siren2 yelp"); t.Run(4f);
            t.Tap(Key.J, "Siren3 hi-lo"); t.Run(4f);
            t.Tap(Key.J, "off"); t.Run(1.5f);
        }, 17f, "SehirSahnesi"),

        ("horn", t =>
        {
            t.Tap(Key.J, "Siren1"); t.Run(1f);
            t.Tap(Key.H, "ikaz"); t.Run(1.6f);
            // Tapped again while it sounds: the restart.
            t.Tap(Key.H, "ikaz"); t.Run(0.4f);
            t.Tap(Key.H, "ikaz again (restart)"); t.Run(1.8f);
        }, 5f, "SehirSahnesi"),

        ("radio", t =>
        {
            t.Tap(Key.T, "Telsiz_1"); t.Run(2.5f);
            t.Tap(Key.T, "Telsiz_2 (stops 1)"); t.Run(2.5f);
            t.Tap(Key.J, "Siren1 over the radio"); t.Run(3f);
        }, 8f, "SehirSahnesi"),

        ("events", t =>
        {
            t.Tap(Key.J, "Siren1"); t.Run(0.5f);
            t.Play("TrafikKaza"); t.Run(2.4f);
            t.Play("Jeton"); t.Run(0.7f);
            t.Play("KapiKapanmaSesi"); t.Run(0.8f);
            t.Play("HastayiAldim"); t.Run(3f);
            t.Play("HastaTeslimEdildi"); t.Run(3f);
        }, 10.4f, "SehirSahnesi"),

        ("sea", t =>
        {
            t.Tap(Key.J, "Siren1");
            t.Tap(Key.F10, "to the sea");
            var heard = false;
            // Ends when the capture is full, or after 2400 steps at the latest. The flag makes the
            // stopped clock leave one mark instead of one per step.
            for (int i = 0; i < 60 * 40 && t.Capture is { Full: false }; i++)
            {
                t.Step();
                if (!heard && t.Host.Time.TimeScale == 0f) { heard = true; t.Mark("fell in (time stopped)"); }
            }
        }, 40f, "SehirSahnesi"),

        ("pause", t =>
        {
            t.Tap(Key.J, "Siren1"); t.Run(2f);
            t.Tap(Key.Escape, "pause"); t.Run(2f);
            t.Mark("resume"); t.Host.Scene.FindFirst<Ambulans.Game.Frontend.PauseMenu>()!.DevamEtButon(); t.Run(2f);
        }, 6f, "SehirSahnesi"),

        ("leave", t =>
        {
            t.Tap(Key.J, "Siren1"); t.Tap(Key.T, "Telsiz_1"); t.Run(1.5f);
            t.Tap(Key.Escape, "pause"); t.Run(0.5f);
            t.Mark("to the menu"); t.Host.Scene.FindFirst<Ambulans.Game.Frontend.PauseMenu>()!.AnaMenuyeDon();
            t.Run(0.3f);
            // Taken 0.3 s after leaving, to show whether city sounds are still playing once the
            // scene has changed.
            t.Notes.Append(CultureInfo.InvariantCulture, $"  after leaving: scene {t.Host.Scene.Name}, {t.Mixer.PlayingChannels} channels and {t.Mixer.PlayingOneShots} one-shots playing, listener volume {t.Mixer.ListenerVolume}\n");
            t.Run(3f);
        }, 5.5f, "SehirSahnesi"),
    };

    public int Run(string[] args)
    {
        var dir = args.Length > 0 ? args[0] : Path.Combine(Path.GetTempPath(), "ambulans-audio");
        Directory.CreateDirectory(dir);
        // Names after the directory select takes, matched with exact case; none means all of them.
        // "balance" matches no take, so given alone it prints just the balance table.
        var only = args.Skip(1).ToHashSet(StringComparer.Ordinal);
        Console.WriteLine($"{"take",-11} {"s",5} {"peak",6} {"dBFS",6} {"RMS dB",7} {"loud dB",8} {"limit%",7} {"DC",8} {"clicks",6}");
        // Collected while the takes run and printed at the end, so the summary table is not broken
        // up.
        var details = new StringBuilder();
        foreach (var (name, script, seconds, scene) in Scenarios)
        {
            if (only.Count > 0 && !only.Contains(name)) continue;
            using var t = new Take(scene, CityProfile());
            if (scene == "SehirSahnesi") t.PastLoading();
            // Recording starts after the loading screen, to keep that wait out of the file, and
            // before the script, whose marks need the running clock.
            t.Record(seconds);
            script(t);
            while (t.Capture is { Full: false }) t.Step();
            t.Mixer.StopCapture();
            var cap = t.Capture!;
            var path = Path.Combine(dir, name + ".wav");
            using (var f = File.Create(path)) AudioClip.FromPcm(name, cap.Samples, 2, Rate).WriteWav(f);
            Report(name, t, cap, details);
        }
        Console.WriteLine();
        if (only.Count == 0 || only.Contains("balance")) Balance();
        Console.WriteLine();
        Console.Write(details);
        Console.WriteLine($"written to {dir}");
        return 0;
    }

    // ---------------------------------------------------------------- balance

    /// <summary>
    /// Every sound alone at the volume the game plays it: its peak, and the RMS of its loudest 400 ms, plain
    /// and A-weighted (the ear's sensitivity: a low engine counts for less than a siren of the same RMS).
    /// </summary>
    private static void Balance()
    {
        var bank = new SoundBank();
        Console.WriteLine($"{"sound at game volume",-34} {"vol",5} {"peak dB",8} {"loud dB",8} {"loud dBA",9}");
        // One-shots not in the registry play at 0.7; the engine's volume follows the throttle (0.3 idle to 0.6).
        var rows = SoundBank.Names.Where(n => n != "Motor").Select(n => (n, SoundBank.DefaultVolume(n) * (n is "SatinAlmaSesi" or "impact" ? 0.7f : 1f))).ToList();
        rows.Add(("Motor", 0.3f));
        rows.Add(("Motor", 0.6f));
        foreach (var (n, vol) in rows)
        {
            var clip = bank.Get(n);
            var x = new float[clip.Samples];
            for (int i = 0; i < x.Length; i++)
                x[i] = vol * (clip.Channels == 1 ? clip.Data[i] : 0.5f * (clip.Data[i * 2] + clip.Data[i * 2 + 1]));
            var peak = x.Max(MathF.Abs);
            // 400 ms in samples, 19200 at 48 kHz, or the whole clip if it is shorter.
            var w = Math.Min(x.Length, clip.Frequency * 4 / 10);
            int bestAt = 0; double best = 0;
            // Windows overlap by seven eighths, a hop of 50 ms for a full window. The lower bound
            // of 1 keeps the loop moving when the window is under 8 samples.
            for (int a = 0; a + w <= x.Length; a += Math.Max(1, w / 8))
            {
                double ss = 0;
                for (int i = a; i < a + w; i++) ss += x[i] * (double)x[i];
                if (ss > best) { best = ss; bestAt = a; }
            }
            var loud = Math.Sqrt(best / w);
            // Weighted over the window that was loudest unweighted, so the two columns describe
            // the same stretch of sound.
            var loudA = AWeightedRms(x.AsSpan(bestAt, w), clip.Frequency);
            var label = n == "Motor" ? $"Motor (engine {(vol < 0.4f ? "idle" : "revving")})" : n;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{label,-34} {vol,5:0.00} {Db(peak),8:0.0} {Db(loud),8:0.0} {Db(loudA),9:0.0}"));
        }
    }

    private static double AWeightedRms(ReadOnlySpan<float> x, int rate)
    {
        // Rounds up to a power of two for Fft; the rest of the array stays zero. 19200 samples go
        // into 32768.
        var size = 1;
        while (size < x.Length) size <<= 1;
        var re = new float[size];
        var im = new float[size];
        x.CopyTo(re);
        Fft(re, im);
        double sum = 0;
        for (int k = 1; k < size / 2; k++)
        {
            double f = k * (double)rate / size, f2 = f * f;
            // IEC 61672 A-weighting, 0 dB at 1 kHz.
            var ra = 12194.0 * 12194 * f2 * f2 / ((f2 + 20.6 * 20.6) * Math.Sqrt((f2 + 107.7 * 107.7) * (f2 + 737.9 * 737.9)) * (f2 + 12194.0 * 12194));
            // 1.2589 is +2 dB, which brings the curve to 0 dB at 1 kHz.
            var g = ra * 1.2589;
            // Doubled because a real signal has the same energy in the mirrored upper half, which
            // the loop leaves out along with DC and the middle bin.
            sum += 2 * g * g * (re[k] * (double)re[k] + im[k] * (double)im[k]);
        }
        // By Parseval's theorem the summed bin energy divided by the transform size is the energy
        // of the samples. Dividing by the real length, not the padded one, then gives the mean, so
        // the padding does not lower the result.
        return Math.Sqrt(sum / ((double)size * x.Length));
    }

    // ---------------------------------------------------------------- analysis

    private static void Report(string name, Take t, AudioCapture cap, StringBuilder details)
    {
        var n = cap.Frames;
        var mono = new float[n];
        float peak = 0;
        double sum = 0, dcL = 0, dcR = 0;
        int over = 0;
        for (int i = 0; i < n; i++)
        {
            float l = cap[i, 0], r = cap[i, 1];
            mono[i] = 0.5f * (l + r);
            peak = MathF.Max(peak, MathF.Max(MathF.Abs(l), MathF.Abs(r)));
            // Counts a frame once, even if both channels are above the level.
            if (MathF.Abs(l) > Knee || MathF.Abs(r) > Knee) over++;
            // Averages the power of the two channels, while the loudness column comes from the
            // mono mix. Sound in opposite phase left and right cancels there but still counts
            // here.
            sum += 0.5 * (l * (double)l + r * (double)r);
            dcL += l; dcR += r;
        }
        var rms = Math.Sqrt(sum / Math.Max(1, n));
        var loud = LoudestWindow(mono, Rate * 4 / 10);
        var clicks = Clicks(cap);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-11} {n / (float)Rate,5:0.0} {peak,6:0.000} {Db(peak),6:0.0} {Db(rms),7:0.0} {Db(loud),8:0.0} {100.0 * over / Math.Max(1, n),7:0.00} {Math.Max(Math.Abs(dcL), Math.Abs(dcR)) / Math.Max(1, n),8:0.00000} {clicks.Count,6}"));

        details.AppendLine(CultureInfo.InvariantCulture, $"== {name}");
        // Segments between marks: loudness and, for sustained tones, the pitch range.
        for (int m = 0; m < t.Marks.Count; m++)
        {
            var a = (int)(t.Marks[m].At * Rate);
            var b = m + 1 < t.Marks.Count ? (int)(t.Marks[m + 1].At * Rate) : n;
            // Under 100 ms is too short to measure, so only the time and label are printed. This
            // happens when two marks follow each other closely.
            if (b - a < Rate / 10) { details.AppendLine(CultureInfo.InvariantCulture, $"  {t.Marks[m].At,5:0.00} s  {t.Marks[m].Label}"); continue; }
            var seg = mono.AsSpan(a, b - a);
            float sp = 0; double ss = 0;
            foreach (var v in seg) { sp = MathF.Max(sp, MathF.Abs(v)); ss += v * (double)v; }
            details.Append(CultureInfo.InvariantCulture, $"  {t.Marks[m].At,5:0.00} s  {t.Marks[m].Label,-26} peak {Db(sp),6:0.0} dBFS  RMS {Db(Math.Sqrt(ss / seg.Length)),6:0.0} dBFS");
            if (t.Marks[m].Label.StartsWith("Siren", StringComparison.Ordinal))
            {
                var track = PitchTrack(seg, 300f, 2500f);
                if (track.Count > 0)
                {
                    var sorted = track.OrderBy(x => x).ToList();
                    // Percentiles instead of minimum and maximum, so that a few windows that
                    // caught another sound don't stretch the range. With 600 points these are the
                    // 13th and the 589th in order.
                    details.Append(CultureInfo.InvariantCulture, $"  pitch {sorted[sorted.Count / 50],5:0}–{sorted[sorted.Count * 49 / 50],5:0} Hz (2nd–98th pct), sweeps {Sweeps(track):0.0}/s");
                    details.AppendLine();
                    details.Append("    track (every 50 ms): ");
                    // The track has a point each 10 ms, so each fifth one is 50 ms apart; the
                    // limit of 120 shows the first 1.2 s at most.
                    for (int i = 0; i < track.Count && i < 120; i += 5) details.Append(CultureInfo.InvariantCulture, $"{track[i]:0} ");
                }
            }
            details.AppendLine();
        }
        details.Append(t.Notes);
        if (t.Heard.Count > 0)
        {
            details.Append("  registry sounds started: ");
            foreach (var (at, what) in t.Heard.Take(40)) details.Append(CultureInfo.InvariantCulture, $"{at:0.00} {what}; ");
            details.AppendLine();
        }
        if (clicks.Count > 0)
        {
            details.Append("  clicks at ");
            foreach (var (at, size) in clicks.Take(20)) details.Append(CultureInfo.InvariantCulture, $"{at:0.000} s ({size:0.000}) ");
            details.AppendLine();
        }
    }

    /// <summary>
    /// Full scale (1.0) is 0 dB and half of it about -6 dB. The floor meets the formula at 1e-9 and
    /// keeps silence from giving minus infinity.
    /// </summary>
    private static double Db(double v) => v <= 1e-9 ? -180 : 20 * Math.Log10(v);

    /// <summary>
    /// RMS of the loudest window of w samples, moved a quarter window at a time. Input shorter than
    /// w gives 0, and w must be at least 4 or the step would be zero.
    /// </summary>
    private static double LoudestWindow(float[] x, int w)
    {
        double best = 0;
        for (int a = 0; a + w <= x.Length; a += w / 4)
        {
            double s = 0;
            for (int i = a; i < a + w; i++) s += x[i] * (double)x[i];
            best = Math.Max(best, s / w);
        }
        return Math.Sqrt(best);
    }

    /// <summary>
    /// Isolated jumps: a sample whose second difference stands far above the second differences around
    /// it (a step or a spike the signal's own content does not explain). Returns the time and size.
    /// </summary>
    private static List<(float At, float Size)> Clicks(AudioCapture cap)
    {
        var found = new List<(float, float)>();
        var n = cap.Frames;
        // Samples looked at on each side of a candidate, 5 ms at 48 kHz.
        const int half = 240;
        for (int c = 0; c < 2; c++)
        {
            var d2 = new float[n];
            for (int i = 2; i < n; i++) d2[i] = MathF.Abs(cap[i, c] - 2 * cap[i - 1, c] + cap[i - 2, c]);
            // Running mean of |d2| around each point (excluding a few samples either side of it).
            var prefix = new double[n + 1];
            // Prefix sums give the total over any range a to b as prefix[b] - prefix[a], so the
            // mean around each sample costs the same however wide the range is.
            for (int i = 0; i < n; i++) prefix[i + 1] = prefix[i] + d2[i];
            float lastAt = -1;
            for (int i = 2; i < n; i++)
            {
                if (d2[i] < 0.02f) continue;
                int a = Math.Max(0, i - half), b = Math.Min(n, i + half);
                // Leaves out four samples on either side. A single spike of size s shows up as s,
                // 2s, s in the second difference and would otherwise raise the very mean it is
                // compared with.
                int ea = Math.Max(0, i - 4), eb = Math.Min(n, i + 5);
                var around = (prefix[b] - prefix[a] - (prefix[eb] - prefix[ea])) / Math.Max(1, b - a - (eb - ea));
                if (d2[i] > 12 * around)
                {
                    var at = i / (float)Rate;
                    // Hits within 10 ms of the previous one belong to the same click. The time
                    // moves on even when nothing is added, so a long run of hits is reported once,
                    // at its start. Channels are scanned separately, so a click in both counts
                    // twice.
                    if (at - lastAt > 0.01f) found.Add((at, d2[i]));
                    lastAt = at;
                }
            }
        }
        found.Sort((x, y) => x.Item1.CompareTo(y.Item1));
        return found;
    }

    /// <summary>The strongest frequency between the bounds in 2048-sample Hann windows every 10 ms.</summary>
    private static List<float> PitchTrack(ReadOnlySpan<float> x, float lo, float hi)
    {
        const int size = 2048, hop = Rate / 100;
        var track = new List<float>();
        var re = new float[size];
        var im = new float[size];
        for (int a = 0; a + size <= x.Length; a += hop)
        {
            // The Hann window reduces leakage from the cut edges. The imaginary part must be
            // cleared each time because Fft leaves its output in it.
            for (int i = 0; i < size; i++) { re[i] = x[a + i] * (0.5f - 0.5f * MathF.Cos(2 * MathF.PI * i / (size - 1))); im[i] = 0; }
            Fft(re, im);
            // Bins are about 23.4 Hz wide at 48 kHz, so 300 to 2500 Hz covers bins 12 to 106. A
            // fully silent window keeps the first of them and reads as about 281 Hz.
            int k0 = (int)(lo * size / Rate), k1 = (int)(hi * size / Rate);
            int best = k0; float bm = 0;
            for (int k = k0; k <= k1; k++) { var m = re[k] * re[k] + im[k] * im[k]; if (m > bm) { bm = m; best = k; } }
            // Parabolic interpolation on log magnitudes.
            float Mag(int k) => MathF.Log(re[k] * re[k] + im[k] * im[k] + 1e-20f);
            float y0 = Mag(best - 1), y1 = Mag(best), y2 = Mag(best + 1);
            var d = y0 - 2 * y1 + y2;
            // Moves the peak by a fraction of a bin towards its louder neighbour: values 0, 2, 1
            // give d = -3 and an offset of 0.17. Three nearly equal or collinear values have no
            // peak to fit and keep the bin's centre.
            var off = MathF.Abs(d) > 1e-9f ? 0.5f * (y0 - y2) / d : 0f;
            track.Add((best + off) * Rate / (float)size);
        }
        return track;
    }

    // How many rise-and-fall cycles a second the track makes (crossings of its midpoint, upward).
    private static float Sweeps(List<float> track)
    {
        var sorted = track.OrderBy(v => v).ToList();
        // Midpoint of the 5th and 95th percentiles, so stray readings do not shift it. A constant
        // pitch equals the midpoint and never crosses it from below, which gives 0.
        var mid = 0.5f * (sorted[sorted.Count / 20] + sorted[sorted.Count * 19 / 20]);
        int ups = 0;
        for (int i = 1; i < track.Count; i++) if (track[i - 1] < mid && track[i] >= mid) ups++;
        // A hundred track points make a second, so 3 crossings in 600 points are 0.5 sweeps a
        // second. This depends on the hop in PitchTrack.
        return ups / (track.Count / 100f);
    }

    private static float OutputPeakHz(AudioMixer mixer)
    {
        // A longer window than PitchTrack uses, since low engine notes need finer bins: 5.9 Hz
        // each, from 171 ms of sound.
        const int size = 8192;
        var re = new float[size];
        var im = new float[size];
        mixer.CopyRecent(re, 0);
        for (int i = 0; i < size; i++) re[i] *= 0.5f - 0.5f * MathF.Cos(2 * MathF.PI * i / (size - 1));
        Fft(re, im);
        int best = 0; float bm = 0;
        // Searches 40 to 400 Hz only. In silence nothing beats zero and the result is 0 Hz.
        for (int k = (int)(40f * size / Rate); k <= (int)(400f * size / Rate); k++)
        {
            var m = re[k] * re[k] + im[k] * im[k];
            if (m > bm) { bm = m; best = k; }
        }
        return best * Rate / (float)size;
    }

    /// <summary>
    /// Forward radix-2 transform that overwrites both arrays and does not scale the result. Both
    /// need the same power-of-two length.
    /// </summary>
    private static void Fft(float[] re, float[] im)
    {
        int n = re.Length;
        // Puts the samples in bit-reversed order, with j counting from the top bit down: for n = 8
        // it runs 4, 2, 6, 1, 5, 3, 7. Swapping only when i < j exchanges each pair once; without
        // the test a second swap would undo the first.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        // Joins transforms of half the length into ones of length len, so the stages must run from
        // short to long.
        for (int len = 2; len <= n; len <<= 1)
        {
            var ang = -2 * Math.PI / len;
            var wl = new Complex(Math.Cos(ang), Math.Sin(ang));
            for (int i = 0; i < n; i += len)
            {
                var w = Complex.One;
                for (int k = 0; k < len / 2; k++)
                {
                    int a = i + k, b = i + k + len / 2;
                    // The upper values are saved first because both outputs need them and the next
                    // lines overwrite them.
                    float ur = re[a], ui = im[a];
                    float vr = (float)(re[b] * w.Real - im[b] * w.Imaginary), vi = (float)(re[b] * w.Imaginary + im[b] * w.Real);
                    re[a] = ur + vr; im[a] = ui + vi;
                    re[b] = ur - vr; im[b] = ui - vi;
                    w *= wl;
                }
            }
        }
    }
}
