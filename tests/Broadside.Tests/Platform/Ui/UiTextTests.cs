/*
 * Checks that a label's text reaches the drawer as correct zero-terminated UTF-8, and that
 * changing it every frame allocates nothing once the frames are steady.
 */
using System.Text;
using Broadside.Platform.Ui;
using Broadside.Tests.Support;

namespace Broadside.Tests.Platform.Ui;

public sealed class UiTextTests
{
    [Fact]
    public void A_label_whose_text_changes_every_frame_hands_the_drawer_its_bytes_without_allocating()
    {
        string[] texts = ["120 m", "90 m", "1 000 m", "—", "", "é 70 m"];
        var expected = texts.Select(t => Encoding.UTF8.GetBytes(t + "\0")).ToArray();
        var label = new UiText();
        var frame = 0;
        var wrong = 0;
        Allocations.AssertSteadyFramesAllocateNothing(
            () =>
            {
                var i = frame++ % texts.Length;
                label.Text = texts[i];
                // Only the expected prefix is compared, terminator included, so leftover bytes of
                // a longer earlier text would count as wrong.
                wrong += label.Utf8Z().AsSpan(0, expected[i].Length).SequenceEqual(expected[i]) ? 0 : 1;
            },
            frames: 60);
        Assert.Equal(0, wrong);
    }
}
