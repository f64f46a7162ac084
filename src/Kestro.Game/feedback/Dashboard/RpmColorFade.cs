using System.Collections;
using Kestro.Engine;

namespace Kestro;

public partial class CarStateUI
{
    /// <summary>The rev-colour fade as a routine body: each frame it moves the gear label, gear ring and needle a step
    /// from the start colour to the target, and at the end sets the target exactly. One instance is reused for every
    /// fade, since band changes come often near the limiter.</summary>
    private sealed class RpmColorFade(CarStateUI owner) : IEnumerator
    {
        private Color _start, _target;
        private float _t;
        private bool _done;

        /// <summary>Waits one frame between steps.</summary>
        public object? Current => null;

        /// <summary>Starts over from <paramref name="start"/>; a routine that held this body before must be stopped.</summary>
        public void Begin(Color start, Color target)
        {
            _start = start;
            _target = target;
            _t = 0f;
            _done = false;
        }

        public bool MoveNext()
        {
            if (_done) return false;
            if (_t < 1f)
            {
                _t += owner.Time.FrameDeltaTime * owner.ChangeColorSpeed;
                owner.SetRpmColor(Color.Lerp(_start, _target, _t));
                return true;
            }
            owner.SetRpmColor(_target);
            owner.SetColorCoroutine = null;
            _done = true;
            return false;
        }

        public void Reset() => _t = 0f;
    }
}
