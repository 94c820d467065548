/*
 * Follows one crewmate through death and a rebuilt level, checking which of two renderers is on:
 * the living body or the corpse. The corpse's renderer sits on the first child of the body's
 * object.
 */
using Crewfall.Platform;
using Xunit;

namespace Crewfall.Tests.Game;

public class BodyLooksTests
{
    [Fact]
    public void A_struck_crewmate_lies_as_what_is_left_of_it_in_its_colour_until_it_is_reused()
    {
        using var game = GameFixture.Start(LevelCycleTests.Catalogue(1, crewmates: 2));
        game.Play();
        var victim = game.Game.m_listCrewmate[0];
        var body = victim.m_changeSkin.m_SkinMeshChangeColor[0];
        var corpse = body.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!;
        Assert.True(body.Enabled);
        Assert.False(corpse.Enabled);

        victim.m_checkDeath = true;
        victim.OnDeath();
        game.Frames(2);
        Assert.False(body.Enabled);
        Assert.True(corpse.Enabled);
        // The very same material object, so the corpse shows whatever colour the body has.
        Assert.Same(body.Material, corpse.Materials[0]);

        // Built again (back from the pool with a fresh colour): whole again, and the colour follows.
        game.Game.CreateLevel();
        game.Frames(1);
        // Read again, since CreateLevel may have put another crewmate at this index.
        var again = game.Game.m_listCrewmate[0];
        var againBody = again.m_changeSkin.m_SkinMeshChangeColor[0];
        Assert.True(againBody.Enabled);
        Assert.False(againBody.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!.Enabled);
        // Compared with the palette entry for the new colour id, so a colour kept from the earlier
        // life would fail.
        Assert.Equal(game.Game.m_listColorSkin[again.m_idColor], againBody.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!.Materials[0].Color);
    }
}
