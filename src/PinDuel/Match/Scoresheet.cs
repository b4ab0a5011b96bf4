namespace PinDuel.Match;

/// <summary>
/// The five-frame score of one side. The only input is, after each ball, how many pins still stand.
/// -1 marks a ball not thrown or a result not yet known.
/// </summary>
public sealed class Scoresheet
{
    private const int TotalFrames = 5;
    private const int LastIndex = TotalFrames - 1;

    private readonly List<Frame> _frames;
    private int _currentFrame;

    /// <summary>Raised after every registered ball, once the scores are recalculated.</summary>
    public event Action? OnShotRegister;

    /// <summary>Raised by <see cref="NextFrame"/> when the current frame is finished, before the index advances.</summary>
    public event Action? OnFrameFinished;

    public Scoresheet()
    {
        _frames = new List<Frame>(TotalFrames);
        for (var i = 0; i < TotalFrames; i++)
        {
            _frames.Add(new Frame(i));
        }
    }

    public int CurrentFrame => _currentFrame;

    public bool HasFrameFinished => _frames[_currentFrame].HasFinished;

    public bool HasFinished => _currentFrame == LastIndex && _frames[_currentFrame].HasFinished;

    public bool IsStrike => _frames[_currentFrame].IsStrike;

    public bool IsSpare => _frames[_currentFrame].IsSpare;

    /// <summary>Pins the rack holds for the next ball of the current frame (0 once the frame is over).</summary>
    public int StandingPins => _frames[_currentFrame].Standing;

    public void RegisterShot(int leftPins)
    {
        _frames[_currentFrame].AddScore(leftPins);
        CalculateScores();
        OnShotRegister?.Invoke();
    }

    public void NextFrame()
    {
        if (!_frames[_currentFrame].HasFinished)
        {
            return;
        }

        OnFrameFinished?.Invoke();
        if (_currentFrame < LastIndex)
        {
            _currentFrame++;
        }
    }

    public int GetScore(int frameIdx, int ballIdx) => _frames[frameIdx].GetScore(ballIdx);

    public string GetScoreString(int frameIdx, int ballIdx) => _frames[frameIdx].GetScoreString(ballIdx);

    public string GetResult(int frameIdx)
    {
        var result = _frames[frameIdx].Result;
        return result < 0 ? string.Empty : result.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public int TotalResult()
    {
        var total = 0;
        foreach (var frame in _frames)
        {
            if (frame.HasFinished && frame.Result >= 0)
            {
                total += frame.Result;
            }
        }

        return total;
    }

    internal void CalculateScores()
    {
        for (var k = 0; k < TotalFrames; k++)
        {
            var frame = _frames[k];
            if (!frame.HasFinished || frame.Result >= 0)
            {
                continue;
            }

            if (frame.LastFrame)
            {
                frame.Result = frame.FirstScore + frame.SecondScore + Math.Max(frame.ThirdScore, 0);
            }
            else if (frame.FirstScore < 10 && frame.FirstScore + frame.SecondScore == 10)
            {
                var b = GetFirstScore(k);
                if (b >= 0)
                {
                    frame.Result = 10 + b;
                }
            }
            else if (frame.FirstScore == 10)
            {
                var b = GetFirstScore(k);
                var c = GetSecondScore(k);
                if (b >= 0 && c >= 0)
                {
                    frame.Result = 10 + b + c;
                }
            }
            else
            {
                frame.Result = frame.FirstScore + frame.SecondScore;
            }
        }
    }

    internal int GetFirstScore(int frameIdx)
    {
        if (frameIdx + 1 > LastIndex)
        {
            return -1;
        }

        return _frames[frameIdx + 1].FirstScore;
    }

    internal int GetSecondScore(int frameIdx)
    {
        if (frameIdx + 1 > LastIndex)
        {
            return -1;
        }

        var next = _frames[frameIdx + 1];
        if (next.FirstScore < 10 || next.LastFrame)
        {
            return next.SecondScore;
        }

        // A strike before the last frame: the second bonus ball is the first ball of the frame after it.
        return _frames[frameIdx + 2].FirstScore;
    }

    /// <summary>One frame of the sheet; the last frame (index 4) allows a third ball.</summary>
    public sealed class Frame
    {
        private int _result = -1;

        public Frame(int index)
        {
            Index = index;
            LastFrame = index > 3;
        }

        public int Index { get; }

        public bool LastFrame { get; }

        public int FirstScore { get; private set; } = -1;

        public int SecondScore { get; private set; } = -1;

        public int ThirdScore { get; private set; } = -1;

        /// <summary>The frame's own score with its bonus balls; frozen once known.</summary>
        public int Result
        {
            get => _result;
            internal set
            {
                if (_result < 0)
                {
                    _result = value;
                }
            }
        }

        public bool HasFinished
        {
            get
            {
                if (!LastFrame)
                {
                    return FirstScore == 10 || SecondScore >= 0;
                }

                if (SecondScore >= 0 && FirstScore + SecondScore <= 9)
                {
                    return true;
                }

                return ThirdScore >= 0;
            }
        }

        public bool IsStrike => !LastFrame && FirstScore == 10;

        public bool IsSpare => !LastFrame && FirstScore + SecondScore > 9;

        /// <summary>Pins up before the next ball: the rest of the rack, or a fresh one after a strike or spare of the last frame.</summary>
        public int Standing
        {
            get
            {
                if (HasFinished)
                {
                    return 0;
                }
                if (FirstScore == -1)
                {
                    return 10;
                }
                if (SecondScore == -1)
                {
                    // After a strike the rack is set up again (only possible in the last frame).
                    return FirstScore == 10 ? 10 : 10 - FirstScore;
                }
                // A strike then a partial ball leaves the rest of the fresh rack; a spare or two strikes reset it.
                return FirstScore == 10 && SecondScore != 10 ? 10 - SecondScore : 10;
            }
        }

        /// <summary>Counts a ball; a frame that is over takes none.</summary>
        public void AddScore(int leftPins)
        {
            if (HasFinished)
            {
                return;
            }
            var standing = Standing;
            if (FirstScore == -1)
            {
                FirstScore = standing - leftPins;
            }
            else if (SecondScore == -1)
            {
                SecondScore = standing - leftPins;
            }
            else if (ThirdScore == -1)
            {
                ThirdScore = standing - leftPins;
            }
        }

        public int GetScore(int ballIdx) => ballIdx switch
        {
            0 => FirstScore,
            1 => SecondScore,
            2 => ThirdScore,
            _ => -1,
        };

        public string GetScoreString(int ballIdx)
        {
            int value;
            switch (ballIdx)
            {
                case 0:
                    value = FirstScore;
                    break;
                case 1:
                    if (FirstScore < 10 && FirstScore + SecondScore == 10)
                    {
                        return "/";
                    }

                    value = SecondScore;
                    break;
                case 2:
                    value = ThirdScore;
                    break;
                default:
                    return string.Empty;
            }

            return value switch
            {
                -1 => string.Empty,
                10 => "X",
                _ => value.ToString(System.Globalization.CultureInfo.InvariantCulture),
            };
        }
    }
}
