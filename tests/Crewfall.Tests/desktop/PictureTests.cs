using Crewfall.Desktop.Render;
using Crewfall.Platform;
using Crewfall.Tests.Game;
using Xunit;

namespace Crewfall.Tests.Desktop;

/// <summary>The painted pictures against what the game asks for.</summary>
public sealed class PictureTests
{
    static bool Drawable(string name) => Painters.Table.ContainsKey(name) || SpriteAtlas.IsPanelShape(name) || SpriteAtlas.IsMadeApart(name);

    [Fact]
    public void EveryPictureTheBuiltGameShowsIsPainted()
    {
        using var game = GameFixture.Start();
        var names = new SortedSet<string>(StringComparer.Ordinal);
        // Pooled copies (bars, emotes, indicators) are in the scene from the start, shown or not.
        foreach (var obj in game.Scene.Objects)
        {
            foreach (var c in obj.Components)
            {
                if (c is SpriteRenderer { Sprite: { } s }) names.Add(s.Name);
                else if (c is Image { Sprite: { } i }) names.Add(i.Name);
            }
        }
        foreach (var hat in game.Game.m_listSpHat) names.Add(hat.Name);
        var looks = game.Host.Game.Data.Looks;
        foreach (var v in looks.Hats.Concat(looks.Knives).Concat(looks.Guns)) names.Add(v.Picture);

        Assert.Contains("bar/fill", names);
        Assert.Contains("fx/sweat", names);
        var missing = names.Where(n => !Drawable(n)).ToList();
        Assert.True(missing.Count == 0, "no painter for: " + string.Join(", ", missing));
    }

    [Fact]
    public void PicturesOfLooksFollowTheAuthoredOrder()
    {
        // Picture i is variant i: the painters count as many variants as the looks list.
        using var game = GameFixture.Start();
        var looks = game.Host.Game.Data.Looks;
        Assert.Equal(Painters.HatCount, looks.Hats.Count);
        Assert.Equal(Painters.WeaponCount, looks.Knives.Count);
        Assert.Equal(Painters.WeaponCount, looks.Guns.Count);
        for (int i = 0; i < looks.Hats.Count; i++) Assert.Equal($"hat/{i}", looks.Hats[i].Picture);
        for (int i = 0; i < looks.Knives.Count; i++) Assert.Equal($"knife/{i}", looks.Knives[i].Picture);
        for (int i = 0; i < looks.Guns.Count; i++) Assert.Equal($"gun/{i}", looks.Guns[i].Picture);
        Assert.False(Painters.Table.ContainsKey($"hat/{Painters.HatCount}"));
    }

    [Theory]
    // The world bar's pictures keep the bar's own proportions, so their rounded ends stay round.
    [InlineData("bar/back", 2.56f, 0.52f)]
    [InlineData("bar/fill", 2.4f, 0.36f)]
    public void BarPicturesHaveTheShapeOfTheBar(string name, float width, float height)
    {
        var (w, h) = Painters.CanvasOf(name);
        Assert.Equal(width / height, (float)w / h, 0.15f);
    }

    [Theory]
    [InlineData(0f, -1f, 0f, true)]    // straight down: a hanging lamp
    [InlineData(0.3f, -1f, 0f, true)]  // a little off straight down
    [InlineData(0.7f, -1f, 0f, false)] // tilted 35°: a lamp lighting along the floor
    [InlineData(0f, 0f, 1f, false)]    // sideways (a lamp as placed, unturned)
    [InlineData(0f, 1f, 0f, false)]
    [InlineData(0f, 0f, 0f, false)]
    public void OnlyLampsFacingTheFloorHang(float x, float y, float z, bool hanging) =>
        Assert.Equal(hanging, LitShader.IsHangingLamp(new System.Numerics.Vector3(x, y, z)));
}
