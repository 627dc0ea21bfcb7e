namespace Aquarium.Engine.Tests.UI;

public class InputFieldTests
{
    private readonly EngineLoop _loop = new();

    [Fact]
    public void Text_Set_CutsToLimitShowsItAndNotifiesOnChange()
    {
        var go = new GameObject("name");
        InputField field = go.AddComponent<InputField>();
        field.textComponent = new GameObject("label").AddComponent<Text>();
        field.placeholder = new GameObject("hint").AddComponent<Text>();
        field.characterLimit = 4;
        var changes = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        _loop.Step(0.02);
        Assert.True(field.placeholder.enabled);

        field.text = "guppy";
        field.text = "gupp";
        field.SetTextWithoutNotify("koi");

        Assert.Equal(["gupp"], changes);
        Assert.Equal("koi", field.textComponent.text);
        Assert.False(field.placeholder.enabled);
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void EndEdit_AfterPointerDown_RaisedOnlyWhenTheFieldCouldFocus(bool interactable, bool readOnly, bool raised)
    {
        InputField field = new GameObject("name").AddComponent<InputField>();
        field.interactable = interactable;
        field.readOnly = readOnly;
        var ends = new List<string>();
        field.onEndEdit.AddListener(ends.Add);
        field.text = "tetra";

        field.OnPointerDown(new PointerEventData());
        Assert.Equal(raised, field.isFocused);
        field.DeactivateInputField();

        Assert.Equal(raised ? ["tetra"] : [], ends);
        Assert.False(field.isFocused);
    }
}
