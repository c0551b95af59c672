/// <summary>Stand-in for the widget framework's check box: a click flips it and raises its event with the new state.</summary>
public sealed class UIToggleEx : ClickFlipToggle
{
    protected override bool SetterSendsCallback => false;
}
