using System.Collections;
using System.Numerics;
using Crewfall.Platform;

namespace Crewfall.Screens;

/// <summary>Coins flying from a point of the screen into the coin total, one a frame, along a bent path.</summary>
public static class CoinFlight
{
    public const float FlightTime = 0.5f;

    /// <summary>
    /// Flies <paramref name="count"/> pooled "Coin" copies from <paramref name="from"/> to the coin
    /// total; <paramref name="landed"/>, when given, is called as each one lands.
    /// </summary>
    public static IEnumerator Fly(Vector3 from, int count, Action? landed)
    {
        var ui = UiManager.Instance;
        Vector3 to = ui?.m_TotalCoin?.Transform.Position ?? from;
        // The bend point lies below and to the left of the straight way.
        Vector3 bend = Vector3.Lerp(from, to, 0.3f) - Vector3.UnitY * 100f - Vector3.UnitX * 200f;
        Vector3[] path = [from, from, bend, to, to];
        for (int i = 0; i < count; i++)
        {
            var coin = Pool.Spawn("Coin", from, Quaternion.Identity);
            if (coin != null)
            {
                coin.Transform.LocalScale = new Vector3(0.8f);
                if (ui != null) coin.Transform.SetParent(ui.Transform, true);
                var tween = Tweens.Path(coin.Transform, path, FlightTime);
                if (landed != null) tween.OnComplete(landed);
            }
            yield return null;
        }
    }
}
