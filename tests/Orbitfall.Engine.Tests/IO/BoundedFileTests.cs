using Orbitfall.Testing;

namespace Orbitfall.Engine.Tests.IO;

public class BoundedFileTests
{
    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, 10)]
    [InlineData(5000, 5000)] // past the first buffer
    [InlineData(11, 10)]
    [InlineData(9000, 5000)]
    public void AFile_UpToTheCap_IsReadWhole_AndALongerOneIsRefused(int length, int cap)
    {
        using var temp = new TempFolder();
        string path = temp.File("f");
        byte[] bytes = Enumerable.Range(0, length).Select(i => (byte)i).ToArray();
        File.WriteAllBytes(path, bytes);

        if (length <= cap)
            Assert.Equal(bytes, BoundedFile.ReadAllBytes(path, cap));
        else
            Assert.Equal(cap, Assert.Throws<FileTooLargeException>(() => BoundedFile.ReadAllBytes(path, cap)).MaxBytes);
    }

    // A FIFO would block the read forever; the devices never end, or read as zeros.
    [Theory]
    [InlineData(NonRegularFiles.Fifo)]
    [InlineData(NonRegularFiles.DevZero)]
    [InlineData(NonRegularFiles.DevFull)]
    public void SomethingThatIsNotARegularFile_IsRefused_WithoutBlocking(string kind)
    {
        using var temp = new TempFolder();
        string path = temp.File("f");
        NonRegularFiles.Make(path, kind);

        NonRegularFiles.WithoutHanging(kind == NonRegularFiles.Fifo ? path : null, () =>
        {
            var e = Assert.ThrowsAny<IOException>(() => BoundedFile.ReadAllBytes(path, BoundedFile.MaxDataFileBytes));
            Assert.IsNotType<FileTooLargeException>(e);
            Assert.Contains("not a regular file", e.Message);
        });
    }

    [Fact]
    public void AFolder_OrNothing_IsRefused()
    {
        using var temp = new TempFolder();

        Assert.Contains("folder", Assert.ThrowsAny<IOException>(() => BoundedFile.ReadAllBytes(temp.Path, 100)).Message);
        Assert.Throws<FileNotFoundException>(() => BoundedFile.ReadAllBytes(temp.File("gone"), 100));
    }
}
