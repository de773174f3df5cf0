using System.IO.MemoryMappedFiles;

namespace Whisk.Desktop.Rendering;

/// <summary>
/// A font file mapped copy-on-write: the pages read are shared with the system's file cache and can be dropped by
/// it, the few rewritten (a collection's header) become private, and the file on disk is never changed.
/// </summary>
internal sealed unsafe class MappedFontBytes : IDisposable
{
    private readonly MemoryMappedFile _file;
    private readonly MemoryMappedViewAccessor _view;
    private byte* _pointer;

    private MappedFontBytes(MemoryMappedFile file, MemoryMappedViewAccessor view, int length)
    {
        _file = file;
        _view = view;
        Length = length;
        byte* pointer = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref pointer);
        _pointer = pointer + view.PointerOffset;
    }

    // A face left to the collector gives its pages back; the mapping's own handle closes after this.
    ~MappedFontBytes() => Release(disposing: false);

    public byte* Pointer => _pointer;

    public int Length { get; }

    public Span<byte> Span => new(_pointer, Length);

    /// <summary>Maps the whole of <paramref name="stream"/>, which may be closed afterwards.</summary>
    public static MappedFontBytes Map(FileStream stream)
    {
        var length = (int)stream.Length;
        var file = MemoryMappedFile.CreateFromFile(stream, null, 0, MemoryMappedFileAccess.CopyOnWrite, HandleInheritability.None, leaveOpen: true);
        try
        {
            return new MappedFontBytes(file, file.CreateViewAccessor(0, length, MemoryMappedFileAccess.CopyOnWrite), length);
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        Release(disposing: true);
        GC.SuppressFinalize(this);
    }

    private void Release(bool disposing)
    {
        if (_pointer == null)
        {
            return;
        }

        _pointer = null;
        _view.SafeMemoryMappedViewHandle.ReleasePointer();
        if (disposing)
        {
            _view.Dispose();
            _file.Dispose();
        }
    }
}
