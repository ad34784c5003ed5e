/*
 * Checks the static functions through which scripts configure and use one shared FrameCodec.
 * Settings made by the pbproc_set_ functions stay in force for later encode and decode calls, so
 * the first test puts them back in a finally block, even after a failed assertion.
 */
namespace PbProc.Tests;

// The only tests that touch the shared codec's settings; they restore the defaults.
public class PbProcApiTests
{
    [Fact]
    public void Settings_from_the_scripts_reach_the_shared_codec()
    {
        try
        {
            PbProcApi.pbproc_set_little_endian(0);
            PbProcApi.pbproc_set_magic_code(0x85);
            PbProcApi.pbproc_set_expected_flag(0x2A);

            byte[]? frame = PbProcApi.encode([0x68, 0x69], 0x0102, 1);

            // The magic code 0x85 arrives as 05, since the top bit of that byte marks compression.
            // Id and index are now high byte first.
            Assert.Equal(Convert.FromHexString("2A020005010200016869"), frame);
            Assert.Equal([0x68, 0x69], PbProcApi.decode(frame, out ushort id, out ushort index));
            Assert.Equal((0x0102, 1), (id, index));

            PbProcApi.pbproc_set_encode_compress(1);
            // The byte also holds the magic code 5, so the compression bit is masked out before
            // comparing.
            Assert.Equal(FrameLayout.CompressedBit, PbProcApi.encode([1, 2, 3], 1, 1)![3] & FrameLayout.CompressedBit);
        }
        finally
        {
            PbProcApi.pbproc_set_little_endian(true);
            PbProcApi.pbproc_set_magic_code(0);
            PbProcApi.pbproc_set_expected_flag(FrameLayout.DefaultFlag);
            PbProcApi.pbproc_set_encode_compress(false);
        }
    }

    [Fact]
    public void Null_arguments_are_safe()
    {
        Assert.Null(PbProcApi.decode(null, out _, out _));
        Assert.Equal(FrameLayout.HeaderLength, PbProcApi.encode(null, 1, 1)!.Length);
        PbProcApi.pbproc_delete_array(null);
        PbProcApi.pbproc_delete_array("anything");
        PbProcApi.pbproc_delete_array(new byte[3]);
    }
}
