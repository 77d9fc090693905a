using Sightline.Engine.Audio;
using Sightline.Game.Content.Sounds;

namespace Sightline.Game.Tests.Audio;

/// <summary>The sound library, built once and written to WAV files in a temporary folder; the tests read the files back.</summary>
public sealed class RenderedSounds : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "sightline-sounds-" + Guid.NewGuid().ToString("N"));

    public RenderedSounds()
    {
        Directory.CreateDirectory(_folder);
        foreach (AudioClip clip in Sounds.All)
        {
            string path = Path.Combine(_folder, clip.Name + ".wav");
            WavFile.Write(path, clip);
            Files[clip.Name] = WavFile.Read(path);
        }
    }

    public GameSounds Sounds { get; } = new();

    /// <summary>Each clip as read back from its WAV file, by clip name.</summary>
    public Dictionary<string, AudioClip> Files { get; } = new();

    public float[] Wav(string name) => Files[name].Data.ToArray();

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
