using System.Numerics;
using Orbitfall.Engine;

namespace TarnwickGames.FloatingText;

/// <summary>
/// Spawns labels from its pool: each fades in where it is placed (linearly), waits
/// <see cref="floatDelay"/>, then rises by <see cref="floatAmount"/> while it fades out, both over
/// <see cref="floatDuration"/> with <see cref="floatEase"/>, and switches off at the end.
/// </summary>
[Requires(typeof(TextPool))]
public sealed class FloatingTextManager : Component
{
    private const float DegreesToRadians = MathF.PI / 180f;

    public FloatingCanvas? textTemplate;
    public int amountToPool;
    public float floatDuration;
    public float floatAmount;
    public Ease floatEase;
    public float floatDelay;
    public float fadeInDuration;
    public bool randomRotation;
    public Vector2 rotationRange;
    public Color4[] colors = Array.Empty<Color4>();
    public string[] randomTexts = Array.Empty<string>();

    private TextPool? _textPool;
    private List<FloatingCanvas>? _labels;

    protected override void OnCreate()
    {
        _textPool = GetComponent<TextPool>();
        if (_textPool is null || textTemplate is null || amountToPool <= 0)
            return;
        _textPool.Init(textTemplate, amountToPool);
        // Each label's callback is made here, once, so spawning allocates nothing.
        var labels = new List<FloatingCanvas>(amountToPool);
        _textPool.SceneObject.GetComponentsInChildren(labels, includeInactive: true);
        foreach (var label in labels)
            label.afterFadeIn = AfterFadeIn(label);
        _labels = labels;
        _shownX = new float[labels.Count];
        _shownY = new float[labels.Count];
        _shownCharacters = new int[labels.Count];
    }

    /// <summary>
    /// How much a label of <paramref name="characters"/> characters at <paramref name="position"/>
    /// would crowd the labels on show: the area (world units squared) by which its box, grown by a
    /// gap, overlaps theirs. Numbers side by side with no gap read as one ("2" "2" as "22").
    /// </summary>
    public float Crowding(Vector3 position, int characters, float fontSize)
    {
        TakeLabelsOnShow();
        return CrowdingOfLabelsTaken(position, characters, fontSize);
    }

    // The labels on show, read once for several places tried in a row: each try then runs over
    // three arrays instead of every label's object, transform and text.
    private float[] _shownX = new float[16];
    private float[] _shownY = new float[16];
    private int[] _shownCharacters = new int[16];
    private int _shownCount;

    /// <summary>Notes where the labels on show are and how long, for <see cref="CrowdingOfLabelsTaken"/>.</summary>
    public void TakeLabelsOnShow()
    {
        _shownCount = 0;
        if (_labels is null)
            return;
        if (_shownX.Length < _labels.Count)
        {
            _shownX = new float[_labels.Count];
            _shownY = new float[_labels.Count];
            _shownCharacters = new int[_labels.Count];
        }
        for (int i = 0; i < _labels.Count; i++)
        {
            var other = _labels[i];
            var text = other.text;
            if (text is null || !other.SceneObject.ActiveSelf)
                continue;
            var p = other.Transform.Position;
            _shownX[_shownCount] = p.X;
            _shownY[_shownCount] = p.Y;
            _shownCharacters[_shownCount] = text.TextBuilder?.Length ?? text.Text.Length;
            _shownCount++;
        }
    }

    /// <summary>As <see cref="Crowding"/>, against the labels as <see cref="TakeLabelsOnShow"/> last found them.</summary>
    public float CrowdingOfLabelsTaken(Vector3 position, int characters, float fontSize)
    {
        float crowding = 0f;
        for (int i = 0; i < _shownCount; i++)
        {
            // Half the widths of both, a digit's width apart; a line apart vertically.
            float w = (characters + _shownCharacters[i]) * 0.5f * DigitWidth * fontSize + 0.6f * fontSize;
            float h = fontSize * 0.9f;
            float dx = w - MathF.Abs(position.X - _shownX[i]);
            float dy = h - MathF.Abs(position.Y - _shownY[i]);
            if (dx > 0f && dy > 0f)
                crowding += dx * dy;
        }
        return crowding;
    }

    // A bold digit's advance as a share of the line height.
    private const float DigitWidth = 0.6f;

    // A method of its own: a lambda in Float would make its closure on every call, used or not.
    private Action AfterFadeIn(FloatingCanvas label) => () => StartFloating(label);

    public void SpawnText(string text, Vector3 position)
    {
        var label = Take(position);
        if (label is null)
            return;
        label.SetText(text);
        Float(label);
    }

    /// <summary>
    /// As <see cref="SpawnText"/> in a colour of the caller's, a callout rather than a number, which
    /// stays <paramref name="linger"/> seconds more before it floats off: it draws nothing from the
    /// game's random numbers, so play goes on exactly as without it.
    /// </summary>
    public void SpawnText(string text, Vector3 position, Color4 color, float linger)
    {
        var label = Take(position);
        if (label is null)
            return;
        label.SetText(text);
        label.linger = linger;
        Float(label, color);
    }

    /// <summary>As <see cref="SpawnText"/> with a whole number, written without making a string.</summary>
    public void SpawnNumber(int value, Vector3 position)
    {
        var label = Take(position);
        if (label is null)
            return;
        label.SetNumber(value);
        Float(label);
    }

    /// <summary>One of <see cref="randomTexts"/>, each equally likely; nothing when there are none.</summary>
    public void SpawnRandomText(Vector3 position)
    {
        if (randomTexts.Length == 0)
            return;
        SpawnText(randomTexts[World.Random.Next(randomTexts.Length)], position);
    }

    private FloatingCanvas? Take(Vector3 position)
    {
        var label = _textPool?.Get(position);
        // When every label is busy the oldest is taken over; its old fades must not cut the new one short.
        label?.StopTweens();
        if (label is not null)
            label.linger = 0f;
        return label;
    }

    private void Float(FloatingCanvas label) => Float(label, GetTextColor());

    private void Float(FloatingCanvas label, Color4 color)
    {
        label.SetTextColor(color);
        if (randomRotation)
        {
            float roll = World.Random.Range(rotationRange.X, rotationRange.Y) * DegreesToRadians;
            // Euler (90°, 0°, roll): roll about z first, then x.
            label.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0f, 90f * DegreesToRadians, roll);
        }
        label.afterFadeIn ??= AfterFadeIn(label);
        label.FadeInInTime(fadeInDuration, Ease.Linear, label.afterFadeIn);
    }

    // Without colours set the label is plain white rather than not shown at all.
    private Color4 GetTextColor() => colors.Length == 0 ? Color4.White : colors[World.Random.Next(colors.Length)];

    private void StartFloating(FloatingCanvas textPanel)
    {
        float delay = floatDelay + textPanel.linger;
        textPanel.FadeOutInTime(floatDuration, floatEase, delay);
        var to = textPanel.Transform.Position + new Vector3(0f, floatAmount, 0f);
        textPanel.Transform.TweenPosition(to, floatDuration).SetEase(floatEase).SetDelay(delay);
    }
}
