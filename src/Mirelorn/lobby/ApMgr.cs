using System.Globalization;
using Mirelorn.Core;
using Mirelorn.Platform;

namespace Mirelorn.Lobby;

/// <summary>
/// Energy: one point per battle, one point back per 600 s of real time up to the maximum, counted
/// from a stored moment so that time away from the game is credited when the lobby next counts.
/// </summary>
public sealed class ApMgr : Behaviour
{
    public static ApMgr? _apMgr => Instance<ApMgr>.Current;

    public float _delayTime;
    public float _chargeTime;
    public bool _isApCharge;
    public string _apChargeTime = "";
    public int _userAp;
    public int _userApMax;
    public bool _isGameStart;
    /// <summary>The top bar's energy count and countdown, handed over by the scene.</summary>
    public ApView view = null!;
    Label _apCount => view.Count;
    Label _chargeTimeLabel => view.ChargeTime;

    public const float ChargeSeconds = 600f;
    public const string TimeFormat = "MM/dd/yyyy HH:mm:ss";

    bool _focused = true;

    protected internal override void Awake()
    {
        Instance<ApMgr>.Set(this);
        _chargeTimeLabel.gameObject.SetActive(false);
    }

    protected internal override void Start()
    {
        Wallet.Changed += OnWalletChanged;
        _userApMax = Keys.UserApMax.Get();
        _userAp = Keys.UserAp.Get();
        ApLabelUpdate();
        CountSystemTimeDelay();
        _isGameStart = true;
        _focused = Device.IsFocused();
    }

    protected internal override void OnDestroy()
    {
        Wallet.Changed -= OnWalletChanged;
        Instance<ApMgr>.Clear(this);
    }

    // Energy paid in or spent elsewhere (the shop, a post, a battle's start) restarts the count from what is left.
    void OnWalletChanged(Purse p)
    {
        if (p == Purse.Energy) CountSystemTimeDelay();
    }

    protected internal override void Update()
    {
        bool focused = Device.IsFocused();
        if (focused != _focused)
        {
            _focused = focused;
            OnApplicationFocus(focused);
        }
        if (!_isApCharge) return;
        _chargeTime += Time.unscaledDeltaTime;
        if (_chargeTime > ChargeSeconds)
        {
            _chargeTime = 0;
            _isApCharge = false;
            CountSystemTimeDelay();
            return;
        }
        ShowCountdown();
    }

    void ShowCountdown()
    {
        float r = ChargeSeconds - _chargeTime;
        _apChargeTime = string.Format(CultureInfo.InvariantCulture, "{0:0}:{1:00}", (int)(r / 60), (int)(r % 60));
        _chargeTimeLabel.text = _apChargeTime;
    }

    public void OnApplicationFocus(bool hasFocus)
    {
        if (!_isGameStart) return;
        CountSystemTimeDelay();
        Log.Info("Focus");
    }

    public static string FormatTime(DateTime t) => t.ToString(TimeFormat, CultureInfo.InvariantCulture);

    static DateTime? ReadTime(string key)
    {
        var text = Profile.GetString(key);
        return DateTime.TryParseExact(text, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t) ? t : null;
    }

    public void CountSystemTimeDelay()
    {
        var now = Device.Now();
        ReadRange();
        var stored = ReadTime("LastPlayTime");
        var c = ReadCharge();

        if (stored is not { } start)
        {
            Log.Warn($"LastPlayTime \"{Keys.LastPlayTime.Get()}\" cannot be read; no energy is credited and the count starts now");
            CountNothing(c);
        }
        else if (now < start)
        {
            // The count restarts from the clock as it reads now, so refills go on from here.
            Log.Warn($"The clock reads {FormatTime(now)}, before the last count at {FormatTime(start)}; no energy is credited and the count starts now");
            CountNothing(c);
        }
        else
        {
            var gap = now - start;
            _delayTime = (int)gap.TotalMinutes;
            Log.Info("delayTime is " + _delayTime);
            if (_userAp < _userApMax)
            {
                int before = _userAp;
                if (_delayTime >= 10L * _userApMax)
                {
                    _userAp = _userApMax;
                    _isApCharge = false;
                    _chargeTime = 0;
                    Keys.UserAp.Set(_userAp);
                }
                else
                {
                    double b = c + gap.TotalSeconds;
                    _userAp = (int)Math.Min(_userApMax, _userAp + Math.Floor(b / ChargeSeconds));
                    Keys.UserAp.Set(_userAp);
                    _chargeTime = (float)(b % ChargeSeconds);
                    _isApCharge = true;
                }
                // The lobby shows what the clock brought, as it shows every payment.
                Wallet.Refilled(Purse.Energy, _userAp - before);
            }
        }
        if (_userAp >= _userApMax)
        {
            _chargeTime = 0;
            _isApCharge = false;
        }
        SaveCurrentSystemTime();
        ApLabelUpdate();
        if (_isApCharge) ShowCountdown();
    }

    /// <summary>A count that credits nothing still keeps the seconds gathered and restarts the countdown below the maximum.</summary>
    void CountNothing(float c)
    {
        _delayTime = 0;
        _chargeTime = c;
        _isApCharge = _userAp < _userApMax;
    }

    /// <summary>The stored seconds toward the next point; anything unreadable or outside 0..600 starts from 0.</summary>
    float ReadCharge()
    {
        var text = Keys.LastChargeTime.Get();
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float c) && c >= 0 && c < ChargeSeconds) return c;
        Log.Warn($"LastChargeTime \"{text}\" is not a number of seconds below 600; the count starts from 0");
        return 0;
    }

    /// <summary>Reads both numbers; a negative energy or a maximum below 1 (a damaged restore) is put right and logged.</summary>
    void ReadRange()
    {
        _userApMax = Keys.UserApMax.Get();
        if (_userApMax < 1)
        {
            Log.Warn($"UserApMax {_userApMax} is below 1; it is set back to 5");
            _userApMax = 5;
            Keys.UserApMax.Set(_userApMax);
        }
        _userAp = Keys.UserAp.Get();
        if (_userAp < 0)
        {
            Log.Warn($"UserAp {_userAp} is negative; it is set to 0");
            _userAp = 0;
            Keys.UserAp.Set(0);
        }
    }

    public void SaveCurrentSystemTime()
    {
        Keys.LastPlayTime.Set(FormatTime(Device.Now()));
        Keys.LastChargeTime.Set(_chargeTime.ToString(CultureInfo.InvariantCulture));
    }

    public void ApLabelUpdate()
    {
        _userApMax = Keys.UserApMax.Get();
        _userAp = Keys.UserAp.Get();
        _apCount.text = _userAp + "/" + _userApMax;
        _chargeTimeLabel.gameObject.SetActive(_userAp < _userApMax);
    }

    public bool ApCheckAndApCount()
    {
        _userApMax = Keys.UserApMax.Get();
        _userAp = Wallet.Energy;
        return Wallet.SpendEnergy();
    }

    public void SubmitAp(int v) => Wallet.AddEnergy(v);
}
