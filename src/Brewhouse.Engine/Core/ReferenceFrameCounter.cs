namespace Brewhouse.Engine;

/// <summary>
/// Turns frame time into whole reference frames (<see cref="GameTime.ReferenceFrameTime"/>) for a rule
/// that acts in whole steps once per frame, such as dropping so many pieces: at 60 fps one step a
/// frame, at 30 two, at 144 one every two or three frames, the remainder carried over.
/// </summary>
public struct ReferenceFrameCounter
{
    private float _carry;

    /// <summary>The whole reference frames <paramref name="referenceFrames"/> completes, with what came before.</summary>
    public int Advance(float referenceFrames)
    {
        if (!(referenceFrames > 0f)) return 0;
        _carry += referenceFrames;
        // Float frame times sum to a hair under a whole frame: that still counts as one.
        int whole = (int)MathF.Floor(_carry + 1e-4f);
        _carry = MathF.Max(0f, _carry - whole);
        return whole;
    }

    /// <summary>Forgets the part of a reference frame carried over.</summary>
    public void Reset() => _carry = 0f;
}
