/*
 * Checks how sprAtlatCtr turns a sheet number and a picture name into the sprite of the UIImage
 * beside it. Make builds the three parts on one object, and each test calls SetSpr and then reads
 * the image and the stored name, and where it matters the rect's size. Dispose clears the scene
 * that each test instance gets for itself.
 */
using System.Numerics;
using Knight;
using Knight.Platform;

namespace Game.Tests.Hud;

/// <summary>Named pictures from the two sheets: the knight's portrait by mode, switch and fish pictures for stage objects.</summary>
[Collection("GlobalState")]
public class AtlasSpriteTests : IDisposable
{
    private readonly Scene _scene = new();

    public void Dispose() => _scene.Clear();

    private (UIRect rect, UIImage image, sprAtlatCtr ctr) Make(int atlas, bool nativeSize)
    {
        var rect = UIRect.Create("pic", null, _scene);
        // A known start size of 78 by 78, so a rect that was left alone can be told from one that
        // took the picture's width and height.
        rect.sizeDelta = new Vector2(78f, 78f);
        var image = rect.Add<UIImage>();
        var ctr = rect.Add<sprAtlatCtr>();
        ctr.idAtlat = atlas;
        ctr.setNtSize = nativeSize;
        return (rect, image, ctr);
    }

    [Theory]
    [InlineData(0, "icon knight 2", true)]
    [InlineData(0, "iconGold", false)]
    [InlineData(1, "lever1", true)]
    [InlineData(1, "fish0", false)]
    public void A_name_sets_the_picture_and_the_native_size_only_when_asked(int atlas, string name, bool nativeSize)
    {
        var (rect, image, ctr) = Make(atlas, nativeSize);
        ctr.SetSpr(name);

        Assert.Equal(name, image.sprite!.name);
        Assert.Equal(name, ctr.spr_name);
        var expected = nativeSize ? new Vector2(image.sprite.width, image.sprite.height) : new Vector2(78f, 78f);
        Assert.Equal(expected, rect.sizeDelta);
    }

    [Theory]
    [InlineData(1, "no such picture")]
    [InlineData(2, "iconGold")]
    public void An_unknown_sheet_or_background_name_leaves_the_picture_as_it_was(int atlas, string name)
    {
        var (_, image, ctr) = Make(atlas, true);
        var before = HudIcons.Get("iconGem");
        image.sprite = before;
        ctr.SetSpr(name);
        Assert.Same(before, image.sprite);
        // The requested name is stored even when no picture is found for it.
        Assert.Equal(name, ctr.spr_name);
    }
}
