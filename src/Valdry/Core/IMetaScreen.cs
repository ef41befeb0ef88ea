using Valdry.Meta;

namespace Valdry.Core;

/// <summary>The between-runs screen as the director drives it.</summary>
public interface IMetaScreen
{
    /// <summary>At start-up, and again whenever the director replaces the progression service.</summary>
    void Bind(IGameSession session, MetaProgression service);

    void Show();

    void Hide();

    void Refresh();

    /// <summary>While the settings panel is open the run does not advance.</summary>
    bool SettingsOpen { get; }
}
