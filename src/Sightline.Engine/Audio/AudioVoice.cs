namespace Sightline.Engine.Audio;

/// <summary>
/// Playback state of one clip on one source. Voices are pooled by the mixer: a released voice
/// stays in the mixer's list (flagged <see cref="Released"/>) until the mixer returns it to the
/// pool at a point where no iteration is running.
/// </summary>
internal sealed class AudioVoice
{
    public AudioSource? Source;
    public AudioClip? Clip;
    public bool IsOneShot;
    public float VolumeScale;

    /// <summary>Read position in clip frames (fractional while resampling).</summary>
    public double Position;

    /// <summary>Output frames still to wait before the first sample.</summary>
    public long DelayFrames;

    public double ScheduledTime;
    public long StartSample = -1;
    public float StartVolume;
    public bool Started;
    public bool Released;

    // Gains ramp from their last value to the frame's target so volume, mute and 3D moves do not click.
    public bool HasGain;
    public float GainL;
    public float GainR;
    public float TargetL;
    public float TargetR;
    public float StepL;
    public float StepR;
    public int RampLeft;
    public long TargetSerial = -1;

    public void Reset()
    {
        Source = null;
        Clip = null;
        IsOneShot = false;
        VolumeScale = 1f;
        Position = 0;
        DelayFrames = 0;
        ScheduledTime = 0;
        StartSample = -1;
        StartVolume = 0f;
        Started = false;
        Released = false;
        HasGain = false;
        GainL = GainR = TargetL = TargetR = StepL = StepR = 0f;
        RampLeft = 0;
        TargetSerial = -1;
    }

    public AudioVoiceInfo ToInfo() => new(Source!, Clip!, IsOneShot, Started ? StartVolume : Source!.Volume * VolumeScale,
        VolumeScale, ScheduledTime, Started ? StartSample : -1, Started);
}
