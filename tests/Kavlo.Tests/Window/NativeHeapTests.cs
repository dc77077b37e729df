using System.Runtime.InteropServices;
using Kavlo.Runtime.Raylib;

namespace Kavlo.Tests.Window
{
    /// <summary>Large native blocks (pictures and atlases in the GL driver) go back to the system when freed.</summary>
    public class NativeHeapTests
    {
        // glibc marks a block mapped on its own in the size word just before it.
        static unsafe bool MappedApart(void* block) => (((nuint*)block)[-1] & 2) != 0;

        [StructLayout(LayoutKind.Sequential)]
        struct MallInfo2 { public nuint Arena, Ordblks, Smblks, Hblks, Hblkhd, Usmblks, Fsmblks, Uordblks, Fordblks, Keepcost; }

        // Memory the arenas hold from the system (every arena's).
        [DllImport("libc", EntryPoint = "mallinfo2")]
        static extern MallInfo2 MallInfo();

        [SkippableFact]
        public unsafe void Blocks_freed_after_a_frame_stay_with_the_allocator_for_the_next()
        {
            Skip.IfNot(OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture == System.Runtime.InteropServices.Architecture.X64, "glibc's allocator only");
            Assert.True(NativeHeap.KeepLargeBlocksApart());
            // As the GL driver's per-frame buffers: a few megabytes in 64 KiB blocks, freed after the frame.
            var blocks = new nint[64];
            for (int i = 0; i < blocks.Length; i++) { blocks[i] = (nint)NativeMemory.Alloc(64 * 1024); *(byte*)blocks[i] = 1; }
            long held = (long)MallInfo().Arena;
            for (int i = blocks.Length - 1; i >= 0; i--) NativeMemory.Free((void*)blocks[i]);
            long after = (long)MallInfo().Arena;
            Assert.True(held - after < 1024 * 1024, (held - after) / 1024 + " KiB went back to the system, to be faulted in again next frame");
        }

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
