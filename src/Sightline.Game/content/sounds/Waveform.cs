namespace Sightline.Game.Content.Sounds;

/// <summary>Oscillator shapes of <see cref="SoundSynth.Tone"/>.</summary>
public enum Waveform
{
    Sine = 0,
    Triangle = 1,
    Square = 2,
    Saw = 3,
}
