using System.Runtime.InteropServices;
using Kavlo.Runtime.Raylib;

namespace Kavlo.Tests.Window
{
    /// <summary>Large native blocks (pictures and atlases in the GL driver) go back to the system when freed.</summary>
    public class NativeHeapTests
    {
        // glibc marks a block mapped on its own in the size word just before it.
        static unsafe bool MappedApart(void* block) => (((nuint*)block)[-1] & 2) != 0;

        [SkippableFact]
        public unsafe void A_large_block_is_mapped_on_its_own_even_after_a_larger_one_was_freed()
        {
            Skip.IfNot(OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture == System.Runtime.InteropServices.Architecture.X64, "glibc's allocator only");
            Assert.True(NativeHeap.KeepLargeBlocksApart());
            // By default glibc raises its threshold to the size of the first mapped block freed, and
            // the blocks below it then come from an arena, where the holes they leave stay resident.
            // (A block that fits in a free space of an arena is taken from there either way: the size
            // below is above any this process leaves.)
            var big = NativeMemory.Alloc(24 * 1024 * 1024);
            Assert.True(MappedApart(big));
            NativeMemory.Free(big);
            var block = NativeMemory.Alloc(16 * 1024 * 1024);
            bool apart = MappedApart(block);
            NativeMemory.Free(block);
            Assert.True(apart, "a block of 16 MiB came from an arena");
        }
    }
}
