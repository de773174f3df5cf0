using System.Security.Cryptography;
using Whisk.Desktop.Rendering;

namespace Whisk.Desktop.Tests.Rendering;

public class FontFileTests
{
    private const string Collection = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";

    [Fact]
    public void AFaceTakenFromACollectionLeavesTheFileOnDiskAsItWas()
    {
        var before = SHA256.HashData(File.ReadAllBytes(Collection));

        // The chosen face's directory is rewritten to the front of the mapping: in its own pages only.
        var face = FontFile.Read(Collection, "CJK SC");

        Assert.NotEqual(0, face.GlyphIndex('你'));
        Assert.True(face.AdvanceUnits(face.GlyphIndex('你')) > 0);
        Assert.Equal(before, SHA256.HashData(File.ReadAllBytes(Collection)));
        Assert.Equal((int)new FileInfo(Collection).Length, face.Length);
    }
}
