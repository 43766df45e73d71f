using Garnish.Client.Audio;
using Garnish.Client.Core;
using Garnish.Client.Tests.Support;
using Garnish.Engine.Audio;
using Garnish.Engine.Hosting;
using Garnish.Engine.Objects;

namespace Garnish.Client.Tests.Audio;

/// <summary>
/// A headless game without sound, so every play is recorded, holding the registry, the frame dispatcher and
/// the audio manager with the built track catalog and sounds.
/// </summary>
internal sealed class AudioWorld : IDisposable
{
    public AudioWorld(int music = 1, int sfx = 1)
    {
        Game = new HeadlessGame(BuiltContent.Folder);
        Game.Runtime.Preferences.SetInt(AudioMono.MusicPreference, music);
        Game.Runtime.Preferences.SetInt(AudioMono.SfxPreference, sfx);
        Run(() =>
        {
            new GameObject(nameof(ManagerCollections)).AddComponent<ManagerCollections>();
            new GameObject(nameof(UpdateMono)).AddComponent<UpdateMono>();
        });
        Game.Step();
        Run(() => Audio = new GameObject(nameof(AudioMono)).AddComponent<AudioMono>());
        Game.Step();
    }

    public HeadlessGame Game { get; }
    public AudioMono Audio { get; private set; } = null!;
    public AudioSystem System => Game.Runtime.Audio;
    public AudioMixer Mixer => System.Mixer;

    public float Decibels(string parameter) => Mixer.GetFloat(parameter, out var value) ? value : float.NaN;

    /// <summary>The plays recorded for one clip, oldest first.</summary>
    public List<AudioPlayRecord> Plays(string clip) =>
        System.Records.Where(r => r.ClipName == clip && r.Kind == AudioEventKind.Played).ToList();

    public AudioFile File(string track) => Audio.m_instantiatedSources.Single(f => f.ID == track);

    public void Run(Action action)
    {
        using (Game.World.MakeCurrent())
            action();
    }

    public void Seconds(float seconds) => Game.Step((int)MathF.Ceiling(seconds * 60));

    public void Dispose() => Game.Dispose();
}
