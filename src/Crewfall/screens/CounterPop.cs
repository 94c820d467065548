using System.Numerics;
using Crewfall.Platform;

namespace Crewfall.Screens;

/// <summary>
/// Makes a counter jump when its number goes down (a crewmate struck down): the label and the
/// pictures beside it swell and settle back within a third of a second.
/// </summary>
public sealed class CounterPop : Component, IEngineTick
{
    public Text? m_label;
    public List<Transform> m_alongWith = new();

    public const float Duration = 0.35f;
    public const float Peak = 1.55f;

    // The label's text as last seen: its change count, and its number when it shows one.
    int _lastChanges = -1;
    bool _lastIsNumber;
    int _lastNumber;
    float _time = Duration;

    void IEngineTick.EngineTick(float deltaTime)
    {
        if (m_label == null) return;
        if (m_label.Changes != _lastChanges)
        {
            bool isNumber = int.TryParse(m_label.Characters, out int now);
            if (_lastChanges >= 0 && isNumber && _lastIsNumber && now < _lastNumber) _time = 0f;
            _lastChanges = m_label.Changes;
            _lastIsNumber = isNumber;
            _lastNumber = now;
        }
        if (_time >= Duration) return;
        _time += deltaTime;
        float t = Math.Clamp(_time / Duration, 0f, 1f);
        // Up fast, down with a little give.
        float s = t < 0.3f ? 1f + (Peak - 1f) * (t / 0.3f) : 1f + (Peak - 1f) * MathF.Pow(1f - (t - 0.3f) / 0.7f, 2f);
        var scale = new Vector3(s, s, 1f);
        m_label.Transform.LocalScale = scale;
        for (int i = 0; i < m_alongWith.Count; i++) m_alongWith[i].LocalScale = scale;
    }
}
