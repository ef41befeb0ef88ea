using Valdry.Meta;

namespace Valdry.Web;

public sealed partial class BestiaryPerformanceProbe
{
    /// <summary>A progression store that holds nothing and keeps nothing.</summary>
    public sealed class Store : IProgressionStore
    {
        public string Load() => string.Empty;

        public void Save(ReadOnlySpan<char> json)
        {
        }
    }
}
