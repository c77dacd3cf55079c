namespace Tenpin.Services;

/// <summary>One button of a host dialog or window: its text (a localization key), its colour and what it does after the dialog closes.</summary>
public readonly record struct HostButton(string Label, PanelStyle Style, Action? OnClick);

/// <summary>One row of a host window: its label (a localization key), its value (shown as it is), and whether it is dimmed.</summary>
public readonly record struct HostRow(string Label, string Value, bool Dimmed = false);
