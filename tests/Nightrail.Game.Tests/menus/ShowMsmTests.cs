/*
 * Shows a timed message in a game world, switches the language while it is up, then lets its time
 * run out.
 */
namespace Nightrail.Game.Tests.menus;

public class ShowMsmTests
{
    [Fact]
    public void A_shown_message_is_rewritten_when_the_language_changes_and_goes_after_its_time()
    {
        using var t = new LayoutTestWorld(game: true);
        var msm = new GameObject("Hint message").AddComponent<ShowMsm>(m => m.msm = ["Find fuel", "Busca combustible", "Найдите топливо", "Encontre combustível"]);
        msm.Msm(2f);
        t.Step();
        var papel = ManageGame.mg!.papel!;
        // Looks up the newest line afresh on each call, so the text is read as it stands after the
        // language event.
        Text Line() => papel.GetChild(papel.childCount - 1).gameObject.GetComponentInChildren<Text>(includeInactive: true)!;
        Assert.Equal("Find fuel", Line().text);

        SaveLoad.idioma = 2;
        ManageEvent.eventos!.UpdateLanguage.Invoke();
        Assert.Equal("Найдите топливо", Line().text);

        int before = papel.childCount;
        // About 2.5 s, past the message's two seconds.
        t.Step(150);
        Assert.Equal(before - 1, papel.childCount);
    }
}
