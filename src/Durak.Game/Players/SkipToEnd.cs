using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// Once the human is out of a game watched to the end: a button where the pass button was ("Skip to the
/// result", or Space) plays the rest at once.
/// </summary>
public sealed class SkipToEnd : Component
{
    public Table? Table;
    public Button? Button;

    protected override void Awake()
    {
        Button?.OnClick.AddListener(Skip);
        Button?.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (Table == null || Button == null) return;
        var offered = Table.WatchesToEnd && !Table.IsHurrying;
        if (Button.GameObject.ActiveSelf != offered) Button.GameObject.SetActive(offered);
        // A question or window over the table (leaving, the keys) has the keys.
        if (offered && Input.GetKeyDown(Key.Space) && EngineRuntime.Current.Events.TopScope() is not { Modal: true }) Skip();
    }

    public void Skip() => Table?.HurryToEnd();
}
