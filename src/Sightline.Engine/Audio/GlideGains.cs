namespace Sightline.Engine.Audio;

/// <summary>
/// The per-frame gains of a gain glide (left, right interleaved), worked out once and handed to
/// every voice that glides the same way. Voices played on one source that moves or changes volume
/// (a weapon's overlapping shots) get the same new target in every frame, start their glide from
/// the same gain (the previous glide landed exactly on the previous target) and so run the very
/// same sequence of running sums; the sequence is a function of its start, steps, length and
/// target alone, so the kept one is the one the voice would compute.
/// </summary>
internal sealed class GlideGains
{
    private float[] _gains = new float[2 * 256];
    private int _count;
    private float _startL, _startR, _stepL, _stepR, _targetL, _targetR;
    private int _ramp;

    /// <summary>
    /// The first <paramref name="count"/> frames' gains of a glide from (<paramref name="gainL"/>,
    /// <paramref name="gainR"/>) by the steps with <paramref name="ramp"/> frames to go: each frame
    /// adds its step, and the frame that ends the ramp lands on the target instead.
    /// </summary>
    public ReadOnlySpan<float> Sequence(float gainL, float gainR, float stepL, float stepR, int ramp, float targetL, float targetR, int count)
    {
        if (count > _count || ramp != _ramp || !BitEquality.Same(gainL, _startL) || !BitEquality.Same(gainR, _startR)
            || !BitEquality.Same(stepL, _stepL) || !BitEquality.Same(stepR, _stepR)
            || !BitEquality.Same(targetL, _targetL) || !BitEquality.Same(targetR, _targetR))
        {
            if (_gains.Length < 2 * count) _gains = new float[2 * count];
            float gl = gainL, gr = gainR;
            int left = ramp;
            for (int q = 0; q < count; q++)
            {
                gl += stepL;
                gr += stepR;
                if (--left == 0)
                {
                    gl = targetL;
                    gr = targetR;
                }
                _gains[2 * q] = gl;
                _gains[2 * q + 1] = gr;
            }
            _count = count;
            _startL = gainL;
            _startR = gainR;
            _stepL = stepL;
            _stepR = stepR;
            _targetL = targetL;
            _targetR = targetR;
            _ramp = ramp;
        }
        return _gains.AsSpan(0, 2 * count);
    }
}
