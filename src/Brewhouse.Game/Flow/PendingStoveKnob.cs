using Brewhouse.Engine;

namespace Brewhouse.Game;

// Temporary: the stove's knob animation is the stove's own field; until the stove lands this reads
// as absent (the knob just does not turn). The real field takes precedence the moment it exists.
internal static class PendingStoveKnob
{
    extension(StoveStation station)
    {
        public AnimationController? stoveKnobAnim => null;
    }
}
