using Raylib_cs;
using Sightline.Engine.Audio;
using RL = Raylib_cs.Raylib;

namespace Sightline.Engine.Raylib.Audio;

/// <summary>
/// Plays the host's mixed stream (<see cref="AudioMixer"/>) through the audio device. The mixer
/// does all the mixing; this only moves its 48 kHz stereo float frames into one Raylib audio
/// stream. Raylib double-buffers a stream in two halves of <see cref="SubBufferFrames"/>; each
/// <see cref="Update"/> refills every half the device has finished with, one whole half at a time,
/// so a half is never padded with silence in the middle of sound. When the mixer has less than a
/// half ready, the half waits and the device plays silence (an underrun) until it has. The
/// latency is about two halves in the device plus what waits in the mixer's ring (≈ 45–90 ms
/// with 1024-frame halves); a backlog beyond <see cref="MaxBufferedFrames"/> (after a long frame,
/// or while the device is still starting) is dropped so sound never lags behind the game.
/// <para>
/// Without an audio device the game runs silent: one warning line in the host log, no exception,
/// and <see cref="Update"/> only empties the mixer's ring.
/// </para>
/// </summary>
public sealed unsafe class AudioOutput : IDisposable
{
    public const string NoDeviceWarning = "[Audio] 未找到音频设备，静音运行";

    /// <summary>Half size asked for first (≈ 21 ms); devices with a longer period get the next size that holds it.</summary>
    private static readonly int[] s_halfSizes = [1024, 1536, 2048, 3072, 4096, 6144, 8192];

    /// <summary>
    /// Gain Raylib's stream mixing applies at its default centre pan (its sine-approximation pan law
    /// gives 0.5 · 0.5 · (3 − 0.25) on each channel); the stream volume undoes it, so the device
    /// plays the mixer's samples at their own level.
    /// </summary>
    private const float RaylibCentrePanGain = 0.6875f;

    private readonly GameHost _host;
    private float[] _half = [];
    private AudioStream _stream;
    private bool _open;

    /// <summary>
    /// Opens the stream on the device <paramref name="device"/> started (from
    /// <see cref="StartDeviceInBackground"/>), waiting for it first.
    /// </summary>
    public AudioOutput(GameHost host, Task<bool> device)
    {
        _host = host;
        if (!device.GetAwaiter().GetResult())
        {
            host.Log.Warning(NoDeviceWarning);
            return;
        }
        try
        {
            if (!OpenStream())
            {
                RL.CloseAudioDevice();
                host.Log.Warning(NoDeviceWarning);
                return;
            }
            RL.SetAudioStreamVolume(_stream, 1f / RaylibCentrePanGain);
            RL.PlayAudioStream(_stream);
            _open = true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // No native audio at all is the same situation for the player as no device.
            host.Log.Warning(NoDeviceWarning);
        }
    }

    /// <summary>
    /// Starts the audio device on a worker thread and returns at once. The device's start touches
    /// nothing of the window's, so it can run while the window opens instead of after it; nothing
    /// else may call into Raylib's audio until the task is done.
    /// </summary>
    public static Task<bool> StartDeviceInBackground() => Task.Run(StartDevice);

    // True when the device is ready; false (no device, or no native audio at all) means silence.
    private static bool StartDevice()
    {
        try
        {
            RL.InitAudioDevice();
            return RL.IsAudioDeviceReady();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // No native audio at all is the same situation for the player as no device.
            return false;
        }
    }

    /// <summary>True when a device plays the stream; false when running silent.</summary>
    public bool IsPlaying => _open;

    /// <summary>Frames in each half of the device's double buffer (0 when silent).</summary>
    public int SubBufferFrames { get; private set; }

    /// <summary>Most frames left waiting in the mixer before the oldest are dropped: 100 ms, or three halves if that is more.</summary>
    public int MaxBufferedFrames => Math.Max(AudioMixer.SampleRate / 10, 3 * SubBufferFrames);

    /// <summary>Mixed frames handed to the device so far.</summary>
    public long FramesQueued { get; private set; }

    /// <summary>Mixed frames dropped so far to keep the latency bounded (or because there is no device).</summary>
    public long FramesDropped { get; private set; }

    /// <summary>Feeds the device with what the mixer produced; the window calls it once per frame after the host frame.</summary>
    public void Update()
    {
        AudioMixer mixer = _host.Audio;
        if (!_open)
        {
            Drop(mixer, mixer.BufferedFrames);
            return;
        }
        int half = SubBufferFrames;
        while (mixer.BufferedFrames >= half && RL.IsAudioStreamProcessed(_stream))
        {
            mixer.Read(_half);
            fixed (float* p = _half) RL.UpdateAudioStream(_stream, p, half);
            FramesQueued += half;
        }
        // The device takes the oldest sound first, then what it could not take is cut back. Cutting
        // first would throw away the start of a long frame's block, such as the click of the first
        // frame when the second one is slow.
        if (mixer.BufferedFrames > MaxBufferedFrames) Drop(mixer, mixer.BufferedFrames - 2 * half);
    }

    /// <summary>
    /// Loads the stream with halves Raylib really uses at the size asked. Raylib silently enlarges
    /// a stream's halves to the device period when the period is longer, and pads a half written
    /// short with silence, which would put a gap in every half. A write of one frame more than a
    /// half is refused and leaves the fresh stream as it was; so two such writes that are both
    /// accepted (no half left to fill) mean the halves are larger, and the next size is tried.
    /// </summary>
    private bool OpenStream()
    {
        var silence = new float[(s_halfSizes[^1] + 1) * 2];
        foreach (int size in s_halfSizes)
        {
            RL.SetAudioStreamBufferSizeDefault(size);
            AudioStream stream = RL.LoadAudioStream(AudioMixer.SampleRate, 32, 2);
            if (!RL.IsAudioStreamValid(stream)) return false;
            fixed (float* p = silence)
            {
                RL.UpdateAudioStream(stream, p, size + 1);
                RL.UpdateAudioStream(stream, p, size + 1);
            }
            if (RL.IsAudioStreamProcessed(stream) || size == s_halfSizes[^1])
            {
                _stream = stream;
                SubBufferFrames = size;
                _half = new float[size * 2];
                return true;
            }
            RL.UnloadAudioStream(stream);
        }
        return false;
    }

    private void Drop(AudioMixer mixer, int frames)
    {
        mixer.DiscardBuffered(frames);
        FramesDropped += frames;
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        RL.StopAudioStream(_stream);
        RL.UnloadAudioStream(_stream);
        RL.CloseAudioDevice();
    }
}
