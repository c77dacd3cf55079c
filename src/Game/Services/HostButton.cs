namespace Tenpin.Services;

/// <summary>One button of a host dialog or window: its text (a localization key), its colour and what it does after the dialog closes.</summary>
public readonly record struct HostButton(string Label, PanelStyle Style, Action? OnClick);
