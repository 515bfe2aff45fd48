/*
 * Checks the queue of textures waiting for a drawing backend to upload them. Requests collect in
 * Pending without duplicates until TakePending moves them to the caller's list and leaves the
 * queue empty. Requests are kept only while Supported is true, which a newly created engine leaves
 * false.
 */
using Lumaris.Engine;
using Lumaris.Engine.UI;
using Xunit;

namespace Engine.Tests.Rendering;

public class TextureUploadsTests : IDisposable
{
    public TextureUploadsTests() => HeadlessEngine.Create(new EngineOptions { EchoConsole = false });

    public void Dispose() => HeadlessEngine.Create();

    private static Texture Pixels(string name) => Texture.FromPixels(name, 1, 1, new uint[] { 0xFFFFFFFF });

    private static Image Picture(SceneObject parent, string name, Texture texture)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        var image = o.AddComponent<Image>();
        // A null texture leaves the image without a sprite, a case RequestPictures has to pass
        // over.
        if (texture != null) image.Sprite = new Sprite(name, texture);
        return image;
    }

    [Fact]
    public void PicturesUnderARootAreAskedForOnceHiddenOnesIncludedUntilTheBackendTakesThem()
    {
        TextureUploads.Supported = true;
        Texture frame = Pixels("frame"), mark = Pixels("mark"), other = Pixels("other");
        var root = new SceneObject("dialog");
        Picture(root, "frame", frame);
        Picture(root, "no picture", null);
        var hidden = Picture(root, "mark", mark).SceneObject;
        hidden.SetActive(false);
        Picture(Picture(root, "box", frame).SceneObject, "deep", mark); // asked for twice: kept once
        // With the root inactive as well, the pictures are found only if the search includes
        // inactive objects.
        root.SetActive(false);
        Picture(new SceneObject("elsewhere"), "other", other);

        TextureUploads.RequestPictures(root);
        TextureUploads.RequestPictures(root);

        var taken = new List<Texture>();
        // Four pictures under the root carry a texture, but only two textures are distinct, and
        // the second request adds nothing.
        Assert.Equal(2, TextureUploads.TakePending(taken));
        Assert.Equal(new[] { frame, mark }, taken.OrderBy(t => t.Name));
        Assert.Empty(TextureUploads.Pending);

        // Once taken, a texture may be asked for again (a backend that lost its device uploads it anew).
        TextureUploads.Request(frame);
        Assert.Equal(new[] { frame }, TextureUploads.Pending);
    }

    [Fact]
    public void WithoutABackendNothingIsKept()
    {
        // The other test sets this static flag, so the check relies on engine creation resetting
        // it.
        Assert.False(TextureUploads.Supported);
        var root = new SceneObject("dialog");
        Picture(root, "frame", Pixels("frame"));
        TextureUploads.RequestPictures(root);
        TextureUploads.Request(Pixels("loose"));
        Assert.Empty(TextureUploads.Pending);
    }
}
