namespace Trailgrit.Game.Audio;

/// <summary>
/// Hands a few voices to the nearest of many sounds, every frame, without allocating: a voice
/// keeps its sound while that sound stays among the nearest, so a car that is still heard never
/// jumps to another voice (and never restarts its loop); the sounds that drop out are culled and
/// their voices go to the sounds that came in. Sounds at or beyond the far distance get none.
/// </summary>
public sealed class VoicePool
{
    /// <summary>No sound on this voice.</summary>
    public const int Free = -1;

    private readonly int[] _voiceSound;
    private readonly int[] _order;
    private readonly bool[] _wanted;
    private readonly bool[] _heard;

    public VoicePool(int voices, int sounds)
    {
        _voiceSound = new int[voices];
        Array.Fill(_voiceSound, Free);
        _order = new int[sounds];
        _wanted = new bool[sounds];
        _heard = new bool[sounds];
    }

    public int Voices => _voiceSound.Length;

    /// <summary>The sound voice <paramref name="voice"/> plays, or <see cref="Free"/>.</summary>
    public int SoundOf(int voice) => _voiceSound[voice];

    /// <summary>Gives the voices to the nearest sounds by their <paramref name="distances"/> (one per sound; infinity for one that is gone).</summary>
    public void Assign(ReadOnlySpan<float> distances, float farDistance)
    {
        var count = Math.Min(distances.Length, _order.Length);
        for (var i = 0; i < count; i++)
        {
            _order[i] = i;
            _wanted[i] = false;
            _heard[i] = false;
        }
        // Insertion sort by distance: a handful of cars, nearly sorted from the frame before.
        for (var i = 1; i < count; i++)
        {
            var sound = _order[i];
            var j = i - 1;
            while (j >= 0 && distances[_order[j]] > distances[sound])
            {
                _order[j + 1] = _order[j];
                j--;
            }
            _order[j + 1] = sound;
        }
        for (var i = 0; i < Math.Min(count, _voiceSound.Length); i++)
            if (distances[_order[i]] < farDistance)
                _wanted[_order[i]] = true;
        for (var v = 0; v < _voiceSound.Length; v++)
        {
            var sound = _voiceSound[v];
            if (sound != Free && sound < count && _wanted[sound])
                _heard[sound] = true;
            else
                _voiceSound[v] = Free;
        }
        var next = 0;
        for (var v = 0; v < _voiceSound.Length; v++)
        {
            if (_voiceSound[v] != Free)
                continue;
            while (next < count && !(_wanted[_order[next]] && !_heard[_order[next]]))
                next++;
            if (next == count)
                break;
            _voiceSound[v] = _order[next];
            _heard[_order[next]] = true;
        }
    }
}
