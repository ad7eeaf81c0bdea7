/*
 * Covers two details of menu forms: what Enter does in the login form's fields, and where a
 * notice's copy button stands. The login test types into both fields and uses the error message as
 * its probe, as it stays hidden until a login has been sent and refused. The notice test compares
 * the screen rects of the text and the button, with and without something to copy.
 */
using Quorrin.Engine;
using Quorrin.Engine.Input;
using Quorrin.Engine.UI;
using Quorrin.Game.Scenes;
using Quorrin.Game.Tests.Progression;

namespace Quorrin.Game.Tests.Scenes;

/// <summary>Enter finishes a form as its button does; a notice's COPY button keeps clear of its text.</summary>
[Collection(nameof(MenuCollection))]
public sealed class FormKeysTests
{
    [Fact]
    public void Enter_goes_on_to_the_next_field_and_in_the_last_one_sends_the_login_form()
    {
        // The config selects the account component whose login form is tested, so that the scene
        // has one to find.
        using var menu = MenuWorld.Launch(config: new GameConfig { AccountComponent = AccountComponent.Orvelle, OrvelleEmailAccountKey = "OrvelleEmail", OrvellePasswordKey = "OrvellePw" });
        var orvelle = menu.World.FindObjectOfType<Quorrin.Game.Online.Orvelle>()!;
        orvelle.ShowLogin();
        menu.Game.Host.Step();
        var (email, password) = (orvelle.loginEmail!, orvelle.loginPassword!);
        var message = orvelle.invalidInfoText[0].GameObject;
        Assert.False(message.ActiveSelf);

        menu.World.UI.Select(email);
        email.Text = "pilot@example.org";
        menu.Game.Host.PressKey(Key.Enter);
        menu.Game.Host.Step();
        // Enter in the first field only moves the focus; the message still being hidden shows that
        // nothing was sent yet.
        Assert.Same(password, menu.World.UI.Focused);
        Assert.False(message.ActiveSelf);

        password.Text = "not-the-password";
        menu.Game.Host.PressKey(Key.Enter);
        // The refusal may take some frames to arrive, so the test waits for it, up to 120 frames,
        // instead of stepping a fixed count.
        Assert.True(menu.Game.Host.StepUntil(() => message.ActiveSelf, 120), "Enter in the password did not send the form");
        Assert.StartsWith("Email or Password isn't correct", orvelle.invalidInfoText[0].Text);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("https://quorrin.example.org/a/page/with/a/rather/long/address/that/wraps")]
    public void A_notices_copy_button_stands_beside_its_text_never_over_it(string? copy)
    {
        using var menu = MenuWorld.Launch();
        var notice = Notice.Show(menu.World, "No program could open " + (copy ?? "the page") + ".", copy);
        menu.Game.Host.Step();

        var box = menu.World.Objects.First(o => o.Name == "Notice").Transform;
        var text = box.Find("Text")!.GameObject.GetComponent<RectTransform>()!.GetScreenRect();
        var button = box.Find("Copy")!.GameObject;
        // With null there is nothing to copy and the button must be inactive; its rect then no
        // longer matters, so the overlap check below applies only when copy is given.
        Assert.Equal(copy is not null, button.ActiveSelf);
        var copyRect = button.GetComponent<RectTransform>()!.GetScreenRect();
        var overlap = text.Min.X < copyRect.Max.X && copyRect.Min.X < text.Max.X && text.Min.Y < copyRect.Max.Y && copyRect.Min.Y < text.Max.Y;
        Assert.False(copy is not null && overlap, $"the text {text.Min}..{text.Max} runs under COPY {copyRect.Min}..{copyRect.Max}");
        Assert.True(notice.IsShown);
    }
}
