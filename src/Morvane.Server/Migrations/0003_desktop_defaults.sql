-- Desktop defaults: the mouse steers (scheme 3), the result offers PLAY AGAIN and the level-up
-- popup pays its reward. Only rows still holding the value first shipped change, so a value an
-- operator chose stays.
UPDATE remote_config SET value = '3', updated_at = now()
    WHERE key = 'DEFAULT_CONTRIOL_SETTING' AND value = '0';
UPDATE remote_config SET value = '1', updated_at = now()
    WHERE key IN ('SHOW_REPLAY', 'SHOW_LEVEL_UP') AND value = '0';
