using Corvane.Runtime.Services.Network;

namespace Corvane.Runtime.Tests.Services.Network;

public sealed class NetBufferTests
{
    [Fact]
    public void A_frame_longer_than_the_room_grows_the_buffer_by_the_read_length_and_shrinks_it_once_consumed()
    {
        const int readLength = 100;
        var buffer = new NetBuffer(2 * readLength);
        var lengths = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            buffer.Prepare(readLength);
            Assert.True(buffer.Submit(readLength));
            lengths.Add(buffer.Buffer.Length);
        }

        Assert.Equal([200, 200, 300, 400, 500], lengths);
        buffer.Consume(450);
        Assert.Equal((450, 50), (buffer.DataStart, buffer.Payload));

        Assert.Equal(50, buffer.Prepare(readLength));
        Assert.Equal(150, buffer.Buffer.Length);
        Assert.False(buffer.Submit(readLength + 1));
        Assert.Equal(150, buffer.Payload);

        buffer.Consume(150);
        Assert.Equal((0, 0), (buffer.DataStart, buffer.Payload));
    }

    [Fact]
    public void Write_messages_frame_their_payload_and_the_pool_keeps_eight()
    {
        var messages = Enumerable.Range(0, 10).Select(_ => WriteMessage.Alloc()).ToList();
        messages[0].SetData([1, 2, 3]);
        Assert.Equal([3, 0, 0, 0, 1, 2, 3], messages[0].Buffer![..messages[0].BufferLength]);
        messages[0].SetData([]);
        Assert.Equal((0u, 4), (messages[0].Length, messages[0].BufferLength));

        foreach (var message in messages)
            WriteMessage.Free(message);
        var again = Enumerable.Range(0, 10).Select(_ => WriteMessage.Alloc()).ToList();

        Assert.Equal(WriteMessage.PoolCount, again.Count(messages.Contains));
        Assert.Contains(again, m => m.BufferLength == 4);
    }
}
