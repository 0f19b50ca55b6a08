using Korvo.Studio;
using Studio.Wire;
using Xunit;

namespace Services.Tests.Studio;

public sealed class StudioEventSenderTests
{
    [Theory]
    [InlineData(2, 0, new int[] { 2 }, true)]
    [InlineData(0, 3, new int[0], true)]
    [InlineData(0, 0, new int[0], false)]        // says nothing of the three: not trusted, the batch stays
    [InlineData(3, 0, new int[] { 1 }, false)]   // four answers for three events
    [InlineData(1, 0, new int[] { 1, 1 }, false)] // one event refused twice
    [InlineData(2, 0, new int[] { 3 }, false)]   // an index outside the batch
    [InlineData(-1, 4, new int[0], false)]
    public void Only_an_answer_that_accounts_for_every_event_of_the_batch_lets_it_leave_the_outbox(int stored, int duplicates, int[] refused, bool trusted)
    {
        var answer = new EventAnswer(stored, duplicates, refused.Select(i => new EventRefusal(i, "", $"events[{i}]", "bad")).ToList());
        Assert.Equal(trusted, StudioEventSender.Accounts(answer, 3));
    }
}
