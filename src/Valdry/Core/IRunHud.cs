namespace Valdry.Core;

/// <summary>The in-run overlay as the director drives it.</summary>
public interface IRunHud
{
    void Bind(IGameSession session);

    /// <summary>At every run start, before the first <see cref="Refresh"/>.</summary>
    void ResetHUD();

    /// <summary>Once a frame during a run, and after each state change.</summary>
    void Refresh();

    /// <summary>The balances only.</summary>
    void RefreshWallet();

    void SetRunVisible(bool visible);

    /// <summary>Announces a collected gate.</summary>
    void Toast(string message);

    void ShowEnd(bool won);
}
