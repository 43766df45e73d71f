using System.Runtime.InteropServices;
using Garnish.Engine.Raylib;

namespace Garnish.EndToEnd.Tests.Window;

/// <summary>The C heap the window's pictures pass through on their way to the driver.</summary>
public sealed unsafe class NativeHeapTests
{
    // glibc marks a block that has a mapping of its own in the size word just before it.
    private const nuint ChunkIsMapped = 2;

    // After a large block is freed glibc would serve blocks up to its size from the heap, where freed pages
    // stay resident; a picture's buffer must still get a mapping of its own, given back when it is freed.
    [Theory]
    [InlineData(4 * 1024 * 1024, 1024 * 1024)]
    [InlineData(16 * 1024 * 1024, 3 * 1024 * 1024)]
    [InlineData(1024 * 1024, NativeHeap.LargeBlockBytes)]
    public void A_large_block_has_its_own_mapping_after_a_larger_one_was_freed(int freedFirst, int size)
    {
        Assert.True(NativeHeap.ReturnFreedMemory());
        NativeMemory.Free(NativeMemory.Alloc((nuint)freedFirst));
        var block = (byte*)NativeMemory.Alloc((nuint)size);
        try
        {
            var sizeWord = *(nuint*)(block - sizeof(nuint));
            Assert.True((sizeWord & ChunkIsMapped) != 0, $"a {size}-byte block came from the heap");
        }
        finally
        {
            NativeMemory.Free(block);
        }
    }
}
