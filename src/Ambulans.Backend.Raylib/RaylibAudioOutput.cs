using Ambulans.Engine;
using R = Raylib_cs.Raylib;

namespace Ambulans.Backend.Raylib;

/// <summary>
/// Feeds the engine's mixer to the sound device through a Raylib audio stream, from the main loop: every
/// frame, each sub-buffer the device has finished with is refilled with freshly mixed frames, so the
/// device paces the mixer. With no device (or AMBULANS_NO_AUDIO=1, for machines where opening one hangs)
/// the game runs silent with one warning and the mixer stays on the host's clock.
/// </summary>
public sealed class RaylibAudioOutput : IDisposable
{
    // Frames per sub-buffer (the stream has two): 64 ms each, enough to ride out frames as slow as ~15 fps.
    private const int BufferFrames = 3072;
    private readonly AudioMixer _mixer;
    private readonly float[] _block = new float[BufferFrames * AudioMixer.OutputChannels];
    private Raylib_cs.AudioStream _stream;
    private bool _open;

    public RaylibAudioOutput(Ambulans.Engine.Engine engine) : this(engine, OpenDevice())
    {
    }

    /// <param name="deviceProblem">What <see cref="OpenDevice"/> said: null when the device is open.</param>
    internal RaylibAudioOutput(Ambulans.Engine.Engine engine, string? deviceProblem)
    {
        _mixer = engine.Audio;
        if (deviceProblem != null)
        {
            engine.Log.Warning(deviceProblem);
            return;
        }
        try
        {
            R.SetAudioStreamBufferSizeDefault(BufferFrames);
            _stream = R.LoadAudioStream(AudioMixer.SampleRate, 32, AudioMixer.OutputChannels);
            if (!R.IsAudioStreamValid(_stream))
            {
                R.CloseAudioDevice();
                engine.Log.Warning("Ses akışı açılamadı; oyun sessiz çalışıyor.");
                return;
            }
            _open = true;
            _mixer.DeviceDriven = true;
            Update();
            R.PlayAudioStream(_stream);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            engine.Log.Warning($"Ses aygıtı kullanılamıyor ({e.GetType().Name}); oyun sessiz çalışıyor.");
        }
    }

    /// <summary>
    /// Opens the sound device, which needs no engine and no window (it is opened on a worker while the
    /// window opens): null when it is ready, else the warning to log.
    /// </summary>
    internal static string? OpenDevice()
    {
        if (Environment.GetEnvironmentVariable("AMBULANS_NO_AUDIO") == "1") return "Ses kapalı (AMBULANS_NO_AUDIO=1); oyun sessiz çalışıyor.";
        try
        {
            R.InitAudioDevice();
            return R.IsAudioDeviceReady() ? null : "Ses aygıtı açılamadı; oyun sessiz çalışıyor.";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"Ses aygıtı kullanılamıyor ({e.GetType().Name}); oyun sessiz çalışıyor.";
        }
    }

    /// <summary>True when a device plays the mix.</summary>
    public bool IsOpen => _open;

    /// <summary>Refills the sub-buffers the device has played (at most both of them).</summary>
    public unsafe void Update()
    {
        if (!_open) return;
        for (int i = 0; i < 2 && R.IsAudioStreamProcessed(_stream); i++)
        {
            _mixer.Render(_block);
            fixed (float* p = _block) R.UpdateAudioStream(_stream, p, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        _mixer.DeviceDriven = false;
        R.StopAudioStream(_stream);
        R.UnloadAudioStream(_stream);
        R.CloseAudioDevice();
    }
}
