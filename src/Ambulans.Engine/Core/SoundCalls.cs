namespace Ambulans.Engine;

/// <summary>A scene's registry of named sounds (the game's AudioManager implements it).</summary>
public interface ISoundRegistry
{
    void Play(string name);
    void Stop(string name);
}

/// <summary>Plays and stops named sounds through the first active registry in the scene, looked up at each call.</summary>
public readonly struct SoundCalls
{
    private readonly Scene _scene;
    public SoundCalls(Scene scene) => _scene = scene;

    public void Play(string name) => _scene.FindFirst<ISoundRegistry>()?.Play(name);
    public void Stop(string name) => _scene.FindFirst<ISoundRegistry>()?.Stop(name);
}
