/*
 * Stocks a notification controller's text lists with fixed English lines, three to each list. Fill
 * is the only entry point and keeps no state: it appends to lists the controller already holds,
 * and neither picks nor schedules a text. The lists differ in what they presume of the player,
 * such as days away, an unopened gift or letters still missing, so a text must hold true in each
 * case its list is used for.
 */
namespace Quorvel;

/// <summary>The texts of the game's notifications, in the game's own voice; several per kind so a pick varies.</summary>
internal static class NotificationTexts
{
    /// <summary>
    /// AddRange appends and clears nothing, so a second call on the same controller would put each
    /// text in twice. The lists must exist before the call: a null one throws here and leaves those
    /// after it unfilled.
    /// </summary>
    public static void Fill(NotificationController controller)
    {
        controller.Day1Notifications_24.AddRange(new[]
        {
            "Your horde misses you! Drop in and bite a few shoppers.",
            "The mall just reopened, and it's packed with snacks. Ready to fall?",
            "Braaains are back in stock. One quick round?",
        });
        controller.Day1Notifications_36.AddRange(new[]
        {
            "The saw has been sharpening itself all day. Can you still outrun it?",
            "A fresh building went up overnight. Be the first to fall through it!",
            "Your zombies are getting peckish. Time to feed the horde!",
        });
        controller.Day1Notifications_42.AddRange(new[]
        {
            "Coins are piling up on the floors below. Go and grab them!",
            "Humans spotted on every floor. Your horde is waiting for you.",
            "The roof is open and the springs are bouncy. Jump back in!",
        });
        controller.Day3Notifications.AddRange(new[]
        {
            "Three days without a bite? Your horde is starving!",
            "The humans think they're safe now. Prove them wrong!",
            "New characters are waiting in the shop. Who will you unlock next?",
        });
        // Two of these texts state the length of the absence, so using the list for another day
        // needs new wording.
        controller.Day7Notifications.AddRange(new[]
        {
            "A whole week! The building grew taller while you were away.",
            "Seven quiet days in the mall. Time to end that!",
            "We kept your spot on the roof warm. Ready to drop in again?",
        });
        controller.GiftNotifications.AddRange(new[]
        {
            "Your free gift is ready! Come and open it.",
            "A present just arrived for your horde!",
            "Ding! There's a gift with your name on it.",
        });
        // These presume a gift announced earlier and still unopened, unlike the list above.
        controller.GiftReminderNotifications.AddRange(new[]
        {
            "Don't forget your gift! It's still waiting for you.",
            "Your gift is getting lonely. Open it before the horde does!",
            "Still unopened: one gift, freshly wrapped.",
        });
        controller.RewardNotifications.AddRange(new[]
        {
            "Your reward is ready to collect!",
            "Coins are waiting! Come and collect your reward.",
            "A reward for the bravest zombie around. That's you!",
        });
        // These suit a word not yet begun; the second text sets midnight as the deadline, which
        // has to match when the word changes.
        controller.NewDailyWordNotifications.AddRange(new[]
        {
            "Today's word is hidden in the building. Collect its letters!",
            "A new daily word just dropped. Can you spell it before midnight?",
            "Fresh letters are scattered down the floors. Go and find them!",
        });
        controller.ContinueDailyWordNotifications.AddRange(new[]
        {
            "You're halfway through today's word. Keep collecting!",
            "Some letters are still missing from today's word.",
            "Your daily word is waiting to be finished!",
        });
        // Each text says that exactly one letter is left, so none fits a word with two or more
        // missing.
        controller.FinalDailyWordNotifications.AddRange(new[]
        {
            "Just one letter left! Finish today's word.",
            "So close! One more letter completes the word.",
            "The last letter of today's word is somewhere below. Find it!",
        });
        // The last-chance lists repeat the three stages above (not begun, in progress, one letter
        // left) with a deadline added.
        controller.NewDailyWordLastChanceNotifications.AddRange(new[]
        {
            "Last chance! Today's word disappears soon.",
            "Hurry, the daily word ends in a few hours!",
            "Only a little time left to start today's word.",
        });
        controller.ContinueDailyWordLastChanceNotifications.AddRange(new[]
        {
            "Time is running out to finish today's word!",
            "Don't lose your letters! The daily word ends soon.",
            "A few hours left to complete your word.",
        });
        controller.FinalDailyWordLastChanceNotifications.AddRange(new[]
        {
            "One letter to go, and the clock is ticking!",
            "Last call: a single letter finishes today's word.",
            "You're one letter away, and the word ends soon!",
        });
    }
}
