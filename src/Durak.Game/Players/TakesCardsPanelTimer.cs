using Durak.Engine;

namespace Durak.Game;

/// <summary>Hides its panel once two seconds of frame time have passed since it was shown.</summary>
public sealed class TakesCardsPanelTimer : Component
{
    private float _timer;
    private readonly float _disableTime = 2f;

    protected override void Update()
    {
        if (_timer < _disableTime)
        {
            _timer += Time.DeltaTime;
            Time.RequestFrame();
            return;
        }
        _timer = 0;
        GameObject.SetActive(false);
    }
}
