using System.Numerics;
using Crewfall.Platform;

namespace Crewfall.Screens;

/// <summary>
/// Coins flying from a point of the screen into the coin total, one a frame, along a bent path: a
/// step routine a screen keeps and starts again for every flight.
/// </summary>
public sealed class CoinFlight : ReusableRoutine
{
    public const float FlightTime = 0.5f;

    readonly Vector3[] _points = new Vector3[5];
    UiManager? _ui;
    Vector3 _from, _to;
    int _count, _flown;
    Action? _landed;

    /// <summary>
    /// Flies <paramref name="count"/> pooled "Coin" copies from <paramref name="from"/> to the coin
    /// total; <paramref name="landed"/>, when given, is called as each one lands.
    /// </summary>
    public static CoinFlight Fly(Vector3 from, int count, Action? landed) => new CoinFlight().From(from, count, landed);

    /// <summary>This flight made ready to fly again, as <see cref="Fly"/> describes.</summary>
    public CoinFlight From(Vector3 from, int count, Action? landed)
    {
        _from = from;
        _count = count;
        _landed = landed;
        _flown = -1;
        return this;
    }

    public override bool MoveNext()
    {
        if (_flown < 0)
        {
            _ui = UiManager.Instance;
            _to = _ui?.m_TotalCoin?.Transform.Position ?? _from;
        }
        _flown++;
        if (_flown >= _count) return false;
        var coin = Pool.Spawn("Coin", _from, Quaternion.Identity);
        if (coin != null)
        {
            coin.Transform.LocalScale = new Vector3(0.8f);
            if (_ui != null) coin.Transform.SetParent(_ui.Transform, true);
            // The bend point lies below and to the left of the straight way.
            Vector3 bend = Vector3.Lerp(_from, _to, 0.3f) - Vector3.UnitY * 100f - Vector3.UnitX * 200f;
            _points[0] = _from;
            _points[1] = _from;
            _points[2] = bend;
            _points[3] = _to;
            _points[4] = _to;
            var tween = Tweens.Path(coin.Transform, _points, FlightTime);
            if (_landed != null) tween.OnComplete(_landed);
        }
        Current = null;
        return true;
    }
}
