using Valdry.Meta;

namespace Valdry.Web;

public sealed partial class ArmyRushDiagnostic
{
    /// <summary>A progression store held in memory: the autopilot's runs never reach the player's saved record.</summary>
    public sealed class Store : IProgressionStore
    {
        public string json = string.Empty;

        public string Load() => json;

        public void Save(ReadOnlySpan<char> json) => this.json = json.ToString();
    }
}
