using Crewfall.Platform;
using Crewfall.Screens;

namespace Crewfall.Content.Screens;

/// <summary>Until the fail scenes are staged, showing a fail screen simply opens the fail panel.</summary>
internal sealed class FailPlaceholder : Behaviour
{
    protected internal override void OnEnable() => UiManager.Instance?.OpenPanel("Fail");
}
