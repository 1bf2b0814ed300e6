/*
 * Tests saving a picture as text in the preference store and reading it back, using an in-memory
 * store without a menu or scene.
 */
using Pinvale.Engine;

namespace Pinvale.Game.Tests.Menu;

public class PictureStoreTests
{
    [Fact]
    public void A_stored_picture_reads_back_with_its_size_and_pixels()
    {
        using var prefs = PreferenceStore.InMemory();
        // A key that was never written reads as null instead of throwing.
        Assert.Null(MenuScript.LoadTexture(prefs, "avatar"));

        // Unequal sides would expose swapped dimensions, and the single odd corner pixel a flipped
        // image or lost transparency.
        var t = new Texture2D(7, 3, new Color32(10, 200, 30, 255));
        t.SetPixel32(6, 0, new Color32(1, 2, 3, 128));
        MenuScript.SaveTexture(prefs, "avatar", t);
        var back = MenuScript.LoadTexture(prefs, "avatar");
        Assert.NotNull(back);
        Assert.Equal((7, 3), (back.Width, back.Height));
        Assert.Equal(t.GetPixels32(), back.GetPixels32());
    }

    [Theory]
    [InlineData("")]
    [InlineData("not base64 at all!")]
    [InlineData("R0lGODlhAQABAAAAACw=")]
    [InlineData("iVBORw0KGgo=")]
    public void A_missing_or_damaged_record_reads_as_no_picture(string stored)
    {
        // Writes the text directly, bypassing the save method, so the loader alone must turn bad
        // data into null.
        using var prefs = PreferenceStore.InMemory();
        prefs.SetString("avatar", stored);
        Assert.Null(MenuScript.LoadTexture(prefs, "avatar"));
    }
}
