/*
 * Plays clips of known shape through a headless engine and compares the mixed samples, playback
 * positions and channel counts with values worked out by hand. Sound is produced as the host
 * advances frames, so the tests change a source or the mixer, step the host, and then read the
 * newest samples or a capture. A capture has to be started before the frames it is meant to hold.
 * AudioMixerTests does this through Rig, which owns one host with one source; the group volume and
 * background clip tests build their own scenes. Counts and tolerances depend on the mixer's sample
 * rate, block length and fade length.
 */
using System.Numerics;
using Ambulans.Engine;

namespace Ambulans.Engine.Tests;

public class AudioMixerTests
{
    private const int Rate = AudioMixer.SampleRate;

    // Clips whose samples read as numbers: a constant level, a ramp (sample = position / length), a sine.
    private static AudioClip Level(float level, float seconds = 2f)
    {
        // The cast drops any fraction of a sample. The default two seconds outlast the cases that
        // use it, so a clip running out cannot be taken for a stop.
        var d = new float[(int)(seconds * Rate)];
        Array.Fill(d, level);
        return AudioClip.FromPcm("level", d, 1, Rate);
    }

    private static AudioClip Ramp(float seconds, int rate = Rate)
    {
        var d = new float[(int)(seconds * rate)];
        // Rises from 0 to just under 0.5, so a 2 s ramp reads 0.25 × position in seconds: 0.125 at
        // 0.5 s and 0.25 at 1 s. One output sample therefore tells where playback has got to.
        for (int i = 0; i < d.Length; i++) d[i] = 0.5f * i / d.Length;
        return AudioClip.FromPcm("ramp", d, 1, rate);
    }

    /// <summary>
    /// A phase of π/2 turns the sine into a cosine, which starts at its peak. The rate is that of
    /// the clip alone, so a value other than Rate makes the mixer resample.
    /// </summary>
    private static AudioClip Sine(float hz, float seconds, float amp = 0.5f, int rate = Rate, float phase = 0f)
    {
        var d = new float[(int)(seconds * rate)];
        for (int i = 0; i < d.Length; i++) d[i] = amp * MathF.Sin(2 * MathF.PI * hz * i / rate + phase);
        return AudioClip.FromPcm("sine", d, 1, rate);
    }

    /// <summary>A scene with a listener and one channel; frames advance the mixer on the host's clock.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host;
        public Rig(AudioClip clip, Action<AudioSource>? setup = null)
        {
            // The source is configured by setup inside the scene builder, before Start returns, so
            // tests get a ready source that is not yet playing unless setup asks for it.
            Host = new HeadlessHost(register: e => e.Scenes.Register("S", b =>
            {
                b.Object("Camera").AddComponent<AudioListener>();
                var src = b.Object("Speaker").AddComponent(new AudioSource { Clip = clip });
                setup?.Invoke(src);
            }));
            Host.Start("S");
        }
        public AudioMixer Mixer => Host.Engine.Audio;
        public AudioSource Source => Host.FindComponent<AudioSource>()!;
        /// <summary>
        /// A buffer of one sample receives just the newest output of the channel (0 left, 1 right),
        /// so the result is as it stood at the end of the last step.
        /// </summary>
        public float Out(int channel = 0) { var b = new float[1]; Mixer.CopyRecent(b, channel); return b[0]; }
        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Each name must match a case label in Mixer_output exactly; a name with no label falls to the
    /// default branch and fails the test by throwing.
    /// </summary>
    public static TheoryData<string> Cases => new()
    {
        "restart does not layer", "one-shots overlap", "stop silences and rewinds", "stop on silent changes nothing",
        "listener volume 0 keeps position, 1 brings it back further on", "pitch 2 plays twice as fast",
        "pitch 0.5 plays half as fast", "a clip at another rate keeps its duration", "non-looping clip ends",
        "disabled object ends its channel", "destroyed object ends its channel", "volume scales",
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Mixer_output(string c)
    {
        switch (c)
        {
            case "restart does not layer":
                {
                    using var r = new Rig(Level(0.25f));
                    r.Source.Play();
                    r.Host.RunSeconds(0.1f);
                    // Two restarts in a row at 0.1 s. If each Play added a voice, the constant
                    // 0.25 would read 0.5 or more and the channel count would pass 1.
                    r.Source.Play();
                    r.Source.Play();
                    r.Host.Step();
                    Assert.Equal(0.25f, r.Out(), 4);
                    Assert.Equal(1, r.Mixer.PlayingChannels);
                    Assert.InRange(r.Source.Position, 0.015f, 0.02f); // one frame in, not 0.1 s
                    break;
                }
            case "one-shots overlap":
                {
                    using var r = new Rig(Level(0.1f), s => s.Volume = 0.5f);
                    var clip = Level(0.4f);
                    r.Source.PlayOneShot(clip, 1f);
                    r.Host.Step();
                    r.Source.PlayOneShot(clip, 1f);
                    r.Source.PlayOneShot(clip, 0.5f);
                    r.Host.Step();
                    // Scales of 1, 1 and 0.5 add up to 2.5, times the clip's 0.4 and the source
                    // volume of 0.5: 0.5 in all. It shows that one-shots are scaled by the source
                    // volume as well as by their own.
                    Assert.Equal(0.4f * 0.5f * 2.5f, r.Out(), 4);
                    Assert.Equal(3, r.Source.OneShotsPlaying);
                    Assert.False(r.Source.IsPlaying); // one-shots leave the main channel alone
                    r.Source.Play();
                    r.Host.Step();
                    Assert.Equal(0.5f + 0.1f * 0.5f, r.Out(), 4); // the main clip joins the three copies
                    break;
                }
            case "stop silences and rewinds":
                {
                    using var r = new Rig(Level(0.25f), s => s.Loop = true);
                    r.Source.Play();
                    // A one-shot runs beside the loop so that Stop is seen to end both. The single
                    // step afterwards is longer than the fade-out, which is why the output can be
                    // compared with exact zero.
                    r.Source.PlayOneShot(Level(0.1f));
                    r.Host.RunSeconds(0.2f);
                    r.Source.Stop();
                    r.Host.Step();
                    Assert.Equal(0f, r.Out());
                    Assert.False(r.Source.IsPlaying);
                    Assert.Equal(0, r.Source.OneShotsPlaying);
                    Assert.Equal(0f, r.Source.Position);
                    break;
                }
            case "stop on silent changes nothing":
                {
                    using var r = new Rig(Ramp(2f));
                    // A position set while nothing plays must survive Stop: rewinding belongs to
                    // stopping a sound that is running, unlike the case above.
                    r.Source.Position = 0.5f;
                    r.Source.Stop();
                    r.Host.Step();
                    Assert.False(r.Source.IsPlaying);
                    Assert.Equal(0.5f, r.Source.Position, 3);
                    Assert.Equal(0f, r.Out());
                    break;
                }
            case "listener volume 0 keeps position, 1 brings it back further on":
                {
                    using var r = new Rig(Ramp(2f));
                    r.Source.Play();
                    r.Host.RunSeconds(0.25f);
                    r.Mixer.ListenerVolume = 0f;
                    r.Host.RunSeconds(0.5f);
                    Assert.Equal(0f, r.Out());
                    Assert.True(r.Source.IsPlaying);
                    // Playback goes on while muted: 0.25 s heard plus 0.5 s unheard gives about
                    // 0.75 s. A mute that paused the source would leave it at 0.25.
                    Assert.InRange(r.Source.Position, 0.74f, 0.77f);
                    r.Mixer.ListenerVolume = 1f;
                    r.Host.Step();
                    // The ramp reads 0.25 × position: the sound comes back where playback has got to.
                    Assert.InRange(r.Out(), 0.25f * 0.76f, 0.25f * 0.78f);
                    break;
                }
            case "pitch 2 plays twice as fast":
            case "pitch 0.5 plays half as fast":
                {
                    // Both labels share this body, so the pitch is read back from the start of the
                    // case name. Renaming the first case without changing this prefix would
                    // quietly test 0.5 twice.
                    var pitch = c.StartsWith("pitch 2", StringComparison.Ordinal) ? 2f : 0.5f;
                    using var r = new Rig(Sine(440, 4f), s => s.Pitch = pitch);
                    r.Source.Play();
                    var cap = r.Mixer.StartCapture(Rate);
                    r.Host.RunSeconds(1f);
                    // Position counts seconds of the clip, not of real time: after one second it
                    // is 2.0 at pitch 2 and 0.5 at pitch 0.5. The 4 s clip is long enough for
                    // either.
                    Assert.Equal(pitch, r.Source.Position, 2);
                    // A sine crosses zero twice a cycle, so half the crossings in a one-second
                    // capture is its frequency: about 880 Hz at pitch 2 and 220 Hz at 0.5.
                    Assert.InRange(ZeroCrossings(cap) / 2f, 440 * pitch - 2, 440 * pitch + 2);
                    break;
                }
            case "a clip at another rate keeps its duration":
                {
                    // Taking one clip sample for each output frame would raise the tone by Rate /
                    // 16000 and run through the clip that much faster. Position and frequency are
                    // both checked to rule that out.
                    using var r = new Rig(Sine(440, 4f, rate: 16000));
                    r.Source.Play();
                    var cap = r.Mixer.StartCapture(Rate);
                    r.Host.RunSeconds(1f);
                    Assert.Equal(1f, r.Source.Position, 2);
                    Assert.InRange(ZeroCrossings(cap) / 2f, 438, 442);
                    break;
                }
            case "non-looping clip ends":
                {
                    // The clip lasts 0.1 s and the run 0.2 s, so the end is passed by a wide
                    // margin and the channel must have freed itself without a Stop.
                    using var r = new Rig(Level(0.25f, 0.1f));
                    r.Source.Play();
                    r.Host.RunSeconds(0.2f);
                    Assert.False(r.Source.IsPlaying);
                    Assert.Equal(0f, r.Out());
                    Assert.Equal(0, r.Mixer.PlayingChannels);
                    break;
                }
            case "disabled object ends its channel":
            case "destroyed object ends its channel":
                {
                    using var r = new Rig(Level(0.25f), s => s.Loop = true);
                    r.Source.Play();
                    r.Source.PlayOneShot(Level(0.1f));
                    r.Host.Step();
                    if (c.StartsWith("disabled", StringComparison.Ordinal)) r.Source.Object.SetActive(false);
                    else r.Source.Object.Destroy();
                    // Destroy takes effect at the end of a frame, so one step may still hear the
                    // source; the second leaves time for its fade to finish before silence is
                    // checked.
                    r.Host.Step(2);
                    Assert.Equal(0f, r.Out());
                    Assert.Equal(0, r.Mixer.PlayingChannels);
                    Assert.Equal(0, r.Mixer.PlayingOneShots);
                    break;
                }
            case "volume scales":
                {
                    using var r = new Rig(Level(0.5f), s => { s.Volume = 0.3f; s.Loop = true; });
                    r.Source.Play();
                    r.Host.Step();
                    // 0.5 × 0.3 = 0.15, and after the change 0.5 × 0.6 = 0.3. One frame is enough
                    // for the new volume to be reached.
                    Assert.Equal(0.15f, r.Out(), 4);
                    r.Source.Volume = 0.6f; // applies while playing (ramped over one block)
                    r.Host.Step();
                    Assert.Equal(0.3f, r.Out(), 4);
                    break;
                }
            default: throw new ArgumentException(c);
        }
    }

    /// <summary>
    /// Counts sign changes between neighbouring samples of the left channel. Zero counts as
    /// positive, so a run such as -0.1, 0, 0.1 gives one crossing and not two. A capture of fewer
    /// than two frames gives 0.
    /// </summary>
    private static int ZeroCrossings(AudioCapture cap)
    {
        int n = 0;
        for (int f = 1; f < cap.Frames; f++) if ((cap[f - 1, 0] < 0) != (cap[f, 0] < 0)) n++;
        return n;
    }

    [Fact]
    public void A_loop_plays_on_across_its_seam_without_a_jump()
    {
        // 440 Hz for 0.2 s is 88 whole cycles: looped, the output must be one unbroken sine. The clip is
        // at 44.1 kHz, so the seam falls between output samples and is crossed by interpolation.
        // A cosine starts at its peak, so a seam that lost its first sample would show.
        using var r = new Rig(Sine(440, 0.2f, rate: 44100, phase: MathF.PI / 2), s => s.Loop = true);
        r.Source.Play();
        // Half a second of a 0.2 s clip takes in the seams at 0.2 s and 0.4 s. Starting the
        // capture before the first mixed frame makes capture frame f the time f / Rate since Play,
        // which the comparison below relies on.
        var cap = r.Mixer.StartCapture(Rate / 2);
        r.Host.RunSeconds(0.5f);
        Assert.True(cap.Full);
        // A loop comes in over its first block (it need not start at silence); from there on it is exact.
        Assert.True(MathF.Abs(cap[0, 0]) < 0.5f * 2f / AudioMixer.BlockFrames, $"a loop starts at {cap[0, 0]}");
        float worst = 0;
        // The first block is skipped because it is ramped in. After it, losing one clip sample at
        // a seam would shift the wave by 2π × 440 / 44100 ≈ 0.063 radians, an error of up to about
        // 0.03 and far over the 0.002 limit.
        for (int f = AudioMixer.BlockFrames; f < cap.Frames; f++)
            worst = MathF.Max(worst, MathF.Abs(cap[f, 0] - 0.5f * MathF.Cos(2 * MathF.PI * 440 * f / Rate)));
        Assert.True(worst < 2e-3f, $"largest departure from the sine {worst}");
        Assert.True(r.Source.IsPlaying);
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("restart")]
    [InlineData("object hidden")]
    [InlineData("listener muted")]
    [InlineData("listener unmuted")]
    public void Cutting_a_sound_off_mid_wave_fades_it_instead_of_clicking(string how)
    {
        // Half-way along a ramp the clip reads 0.25: breaking off there would jump 0.25 in one sample.
        using var r = new Rig(Ramp(2f), s => s.Loop = true);
        r.Source.Play();
        // For the unmute case the mute must come before the run, so that the ramp is already near
        // 0.25 when the sound is let back in.
        if (how == "listener unmuted") r.Mixer.ListenerVolume = 0f;
        r.Host.RunSeconds(1f);
        var cap = r.Mixer.StartCapture(Rate / 10);
        // One untouched frame goes into the capture first, so the recording holds the sound before
        // the cut as well as the transition itself.
        r.Host.Step();
        switch (how)
        {
            case "stop": r.Source.Stop(); break;
            case "restart": r.Source.Play(); break;
            case "object hidden": r.Source.Object.SetActive(false); break;
            case "listener muted": r.Mixer.ListenerVolume = 0f; break;
            case "listener unmuted": r.Mixer.ListenerVolume = 1f; break;
        }
        r.Host.RunSeconds(0.1f);
        Assert.True(cap.Full);
        float worst = 0;
        for (int f = 1; f < cap.Frames; f++) worst = MathF.Max(worst, MathF.Abs(cap[f, 0] - cap[f - 1, 0]));
        // A fade that spreads 0.25 evenly over FadeFrames moves 0.25 / FadeFrames per sample; the
        // factor 1.5 leaves room for the ramp's own slope and a level slightly above 0.25. A hard
        // cut would show a step of about 0.25.
        Assert.True(worst < 0.25f / AudioMixer.FadeFrames * 1.5f, $"{how}: a step of {worst} in one sample");
        // The fade is over within a few milliseconds: the sound is gone (or back) by the end.
        var expected = how switch { "restart" => 0.25f * 0.1f, "listener unmuted" => 0.25f * 1.1f, _ => 0f };
        // After a restart the capture ends about 0.1 s less one frame into the ramp, near 0.083 s,
        // which reads about 0.021 and lies within 0.005 of 0.025. Unmuted, playback has reached
        // 1.1 s and reads 0.275.
        Assert.InRange(cap[cap.Frames - 1, 0], expected - 0.005f, expected + 0.005f);
    }

    [Fact]
    public void A_loud_sum_is_turned_down_whole_keeping_its_shape_and_comes_back_when_it_ends()
    {
        // A 220 Hz loop at 0.5 and three copies of a quarter-second burst of it in step: 2.0 at the peaks.
        using var r = new Rig(Sine(220, 2f), s => s.Loop = true);
        var cap = r.Mixer.StartCapture(Rate);
        r.Source.Play();
        // The copies start in the same frame as the loop, so the four waves are in phase and peak
        // together at 4 × 0.5 = 2.0, twice what the output range allows.
        for (int i = 0; i < 3; i++) r.Source.PlayOneShot(Sine(220, 0.25f));
        r.Host.RunSeconds(1f);
        Assert.True(cap.Full);
        for (int f = 0; f < cap.Frames; f++) Assert.InRange(cap[f, 0], -1f, 1f);
        // While the burst sounds: a clean sine held near the knee, not a squared-off one.
        var (held, heldErr) = FitSine(cap, 0.05f, 0.2f);
        // Turning the whole sum down leaves a sine, so the fit error stays small. Clipping the
        // peaks would also keep the output within ±1 but would depart from a sine, which is why
        // both numbers are checked.
        Assert.InRange(held, 0.75f, 0.81f);
        Assert.True(heldErr < 0.01f, $"the limited sum departs {heldErr} from a sine");
        // Once it has ended, the loop alone comes back to its own level.
        var (after, afterErr) = FitSine(cap, 0.85f, 1f);
        // The burst ends at 0.25 s and this span starts at 0.85 s, giving the gain 0.6 s to
        // recover. The loop must be back near 0.5 and not stay turned down.
        Assert.InRange(after, 0.48f, 0.5f);
        Assert.True(afterErr < 0.01f);
    }

    // The amplitude of the 220 Hz sine that best matches the left channel over a span, and the largest departure from it.
    private static (float Amp, float Err) FitSine(AudioCapture cap, float from, float to)
    {
        int a = (int)(from * Rate), b = (int)(to * Rate);
        double xs = 0, ss = 0;
        // A least-squares fit: the amplitude k is Σ(x·s) / Σ(s·s). The reference phase is fixed at
        // zero on capture frame 0, so this only works when capture and playback begin together.
        // The span must hold a frame where the sine is not zero.
        for (int f = a; f < b; f++) { var s = Math.Sin(2 * Math.PI * 220 * f / Rate); xs += cap[f, 0] * s; ss += s * s; }
        var k = xs / ss;
        double err = 0;
        for (int f = a; f < b; f++) err = Math.Max(err, Math.Abs(cap[f, 0] - k * Math.Sin(2 * Math.PI * 220 * f / Rate)));
        return ((float)k, (float)err);
    }

    [Fact]
    public void The_host_clock_mixes_as_many_frames_as_real_time_passed()
    {
        using var host = new HeadlessHost(frameTime: 1f / 90f);
        host.Step(90);
        // The rate need not divide evenly by 90. At 48000 samples a second a frame is 533.33
        // samples, and dropping the fraction each time would give 47970 after 90 frames; carrying
        // it over loses at most one.
        Assert.InRange(host.Engine.Audio.FramesMixed, Rate - 1, Rate);
        // A single long frame of half a second must be mixed in full, bringing the total to one
        // and a half seconds' worth.
        host.Step(1, 0.5f);
        Assert.InRange(host.Engine.Audio.FramesMixed, Rate * 3 / 2 - 1, Rate * 3 / 2);
    }

    [Fact]
    public void Placed_sources_fade_with_distance_from_the_listener_and_pan_to_its_side()
    {
        using var r = new Rig(Level(0.5f), s => { s.Spatial = true; s.MinDistance = 2; s.MaxDistance = 22; s.Loop = true; });
        r.Source.Play();
        // Moves the source and lets two frames pass so that gain and pan have settled, then adds
        // both channels. At full level each side carries 0.5, so the sum is 1 and can be read
        // directly as the distance gain.
        float At(Vector3 p) { r.Source.Transform.Position = p; r.Host.Step(2); return r.Out(0) + r.Out(1); }
        Assert.Equal(1f, At(new Vector3(0, 0, 1)), 3);      // inside the near distance: full
        // The gain falls in a straight line between the two distances: (22 - 12) / (22 - 2) = 0.5.
        Assert.Equal(0.5f, At(new Vector3(0, 0, 12)), 3);   // half-way: half
        Assert.Equal(0f, At(new Vector3(0, 0, 30)), 3);     // past the far distance: silent
        At(new Vector3(10, 0, 0));                          // to the listener's right
        Assert.True(r.Out(1) > 2 * r.Out(0));
        r.Source.Spatial = false;                           // interface sounds ignore distance
        Assert.Equal(1f, At(new Vector3(0, 0, 30)), 3);
    }
}

public class AudioGroupVolumeTests
{
    // Two constant levels in two groups: what reaches the mix tells which groups sound.
    [Theory]
    [InlineData(1f, 1f, 1f, 0.3f)]
    [InlineData(0f, 1f, 1f, 0.2f)]
    [InlineData(1f, 0f, 1f, 0.1f)]
    [InlineData(0.5f, 1f, 1f, 0.25f)]
    [InlineData(1f, 1f, 0f, 0f)]
    [InlineData(1f, 1f, 0.5f, 0.15f)]
    public void A_group_volume_scales_that_group_only_and_master_scales_all(float siren, float radio, float master, float expected)
    {
        // Levels of 0.1 and 0.2 make the sum show who is sounding: 0.3 both, 0.2 radio alone, 0.1
        // siren alone. Halving the siren gives 0.1 × 0.5 + 0.2 = 0.25.
        var levelA = AudioClip.FromPcm("a", Filled(0.1f), 1, AudioMixer.SampleRate);
        var levelB = AudioClip.FromPcm("b", Filled(0.2f), 1, AudioMixer.SampleRate);
        using var host = new HeadlessHost(register: e => e.Scenes.Register("S", b =>
        {
            b.Object("Camera").AddComponent<AudioListener>();
            b.Object("Siren").AddComponent(new AudioSource { Clip = levelA, Loop = true, PlayOnAwake = true, Group = AudioGroup.Siren });
            b.Object("Radio").AddComponent(new AudioSource { Clip = levelB, Loop = true, PlayOnAwake = true, Group = AudioGroup.Radio });
        }));
        host.Start("S");
        var mixer = host.Engine.Audio;
        // The volumes are set after Start, when both loops are already playing, so they must act
        // on running sounds. Thirty frames then pass before the output is read, which keeps any
        // ramp out of the result.
        mixer.SetGroupVolume(AudioGroup.Siren, siren);
        mixer.SetGroupVolume(AudioGroup.Radio, radio);
        mixer.MasterVolume = master;
        host.Step(30);
        var recent = new float[64];
        mixer.CopyRecent(recent, 0);
        Assert.Equal(expected, recent[^1], 3);
        // The listener volume (the pause mute) still silences everything over them.
        mixer.ListenerVolume = 0f;
        host.Step(30);
        mixer.CopyRecent(recent, 0);
        Assert.Equal(0f, recent[^1], 4);
    }

    private static float[] Filled(float v)
    {
        var d = new float[AudioMixer.SampleRate];
        Array.Fill(d, v);
        return d;
    }
}

public class AudioClipBackgroundTests
{
    [Fact]
    public void A_clip_made_in_the_background_plays_from_its_start_once_ready_and_never_stalls_the_frame()
    {
        // Holds the clip maker until the test lets it go. The 20 s limits turn a hang into a
        // failed test.
        using var release = new ManualResetEventSlim(false);
        int made = 0;
        var loop = AudioClip.Deferred("yavas", () =>
        {
            release.Wait(TimeSpan.FromSeconds(20));
            // The maker runs on another thread, so the counter is raised atomically.
            Interlocked.Increment(ref made);
            var d = new float[AudioMixer.SampleRate];
            Array.Fill(d, 0.25f);
            return AudioClip.FromPcm("yavas", d, 1, AudioMixer.SampleRate);
        });
        var shot = AudioClip.Deferred("tek", () => AudioClip.FromPcm("tek", new float[] { 0.5f, 0.5f }, 1, AudioMixer.SampleRate));
        using var host = new HeadlessHost(register: e => e.Scenes.Register("S", b =>
        {
            b.Object("Camera").AddComponent<AudioListener>();
            b.Object("Speaker").AddComponent(new AudioSource { Clip = loop });
        }));
        // Has to be set before the first Play, or the held maker could be run on the frame's own
        // thread and block it.
        host.Engine.Audio.PrepareClipsInBackground = true;
        host.Start("S");
        var src = host.FindComponent<AudioSource>()!;
        src.Play();
        src.PlayOneShot(shot);
        // The maker is held: frames go on, silent, with the voice waiting at its start.
        host.Step(10);
        Assert.False(loop.IsLoaded);
        Assert.Equal(0, src.PositionFrames);
        var b = new float[1];
        host.Engine.Audio.CopyRecent(b, 0);
        Assert.Equal(0f, b[0]);
        // Stopping a voice that never sounded neither waits for its clip nor leaves a fade behind.
        src.Stop();
        // The clip is now asked for a second time while its first making is still held; the count
        // of 1 below shows that both requests share one result.
        src.Play();
        release.Set();
        Assert.True(SpinWait.SpinUntil(() => loop.IsLoaded, TimeSpan.FromSeconds(20)));
        host.Step(3);
        host.Engine.Audio.CopyRecent(b, 0);
        // Exactly the loop's 0.25: the earlier Stop also dropped the waiting one-shot, and the
        // restarted voice sounds alone.
        Assert.Equal(0.25f, b[0], 3);
        Assert.Equal(1, made);
        // The one-shot's clip was asked for too; its worker may still be at it on a busy machine.
        Assert.True(SpinWait.SpinUntil(() => shot.IsLoaded, TimeSpan.FromSeconds(20)));
    }
}
