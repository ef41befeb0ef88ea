/*
 * Keeps one frame's readings as an immutable value, so a recorded frame stays as it was while the
 * gate moves on.
 */
namespace Valdry.Web;

public sealed partial class GateContinuityProbe
{
    /// <summary>One recorded frame of the first gate; fields under the names the records carry.</summary>
    public readonly struct Frame(
        int frame, float time, float x, float z, float localZ,
        bool tireAlive, bool visible, bool available, bool consumed, bool sameObject, bool sameParent)
    {
        public readonly int frame = frame;
        public readonly float time = time;
        public readonly float x = x;
        public readonly float z = z;
        public readonly float localZ = localZ;
        /// <summary>
        /// The last six constructor arguments are all bool, so swapping two at a call still
        /// compiles; keep their order.
        /// </summary>
        public readonly bool tireAlive = tireAlive;
        public readonly bool visible = visible;
        public readonly bool available = available;
        public readonly bool consumed = consumed;
        public readonly bool sameObject = sameObject;
        public readonly bool sameParent = sameParent;
    }
}
