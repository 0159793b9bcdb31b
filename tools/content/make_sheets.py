#!/usr/bin/env python3
"""Writes the localisation sheet and the colour theme table of src/Game/content/Json.

Kept out of the shipped game. Texts with a line break carry the two characters backslash and n,
which the text behaviour turns into a break; {0} is the value a label puts in.
"""
import json
import os

OUT = os.path.join(os.path.dirname(__file__), "..", "..", "src", "Game", "content", "Json")

# key, English, Chinese
TEXTS = [
    # asked for by the code
    ("LOAD", "Loading", "加载中"),
    ("COMING", "Coming soon!", "敬请期待！"),
    ("GOLDNOTENOUGH", "Not enough coins", "金币不足"),
    ("LEVELNOTENOUGH", "Finish the levels before it first", "请先通过前面的关卡"),
    ("UNLOCKLEVELMODE", "Unlock Level Mode for", "解锁关卡模式需要"),
    ("SCORE", "Score", "得分"),
    ("LEVEL", "Level", "关卡"),
    ("SPEEDLEVELUP", "Amazing! You made 2048!", "太棒了！你合成了2048！"),
    ("SPEEDLEVELUP2", "Incredible! You made 4096!", "难以置信！你合成了4096！"),
    ("SPEEDLEVELUP3", "Legendary! You made 8192!", "传奇！你合成了8192！"),
    ("SPEEDLEVELUPTIP", "Speed up!", "速度提升！"),
    ("SPEEDLEVELUPTIP2", "Speed up x2!", "速度大幅提升！"),
    ("WATCHTIP", "Finding a video for you…", "正在为你寻找视频…"),
    ("WATCHEARNNOCOIN", "No video right now.\\nPlease try again later.", "暂时没有视频\\n请稍后再试"),
    ("MUSTPOS", "Put the numbers shown\\non their target cells", "把指定的数字\\n放到目标格子上"),
    ("MUSTEXIST", "Keep these numbers\\non the board at the same time", "让这些数字\\n同时留在棋盘上"),
    ("TARGET", "This is your goal.\\nReach it before time runs out!", "这是你的目标\\n在时间结束前完成它！"),
    ("ShareWords", "I just scored ", "我刚刚在Quillbrook中得了"),
    ("ShareWordsLast", " in Quillbrook! Can you beat me?", "分！你能超过我吗？"),
    ("LEVELSHARE", "I'm working my way through the levels of Quillbrook. Come and play!", "我正在挑战Quillbrook的关卡，快来一起玩吧！"),
    ("SAVEFAILED", "Your progress could not be saved", "无法保存游戏进度"),
    # home
    ("HOME_PLAY", "Play", "开始"),
    ("HOME_CLASSIC", "Classic", "经典模式"),
    ("HOME_LEVELS", "Levels", "关卡"),
    ("HOME_STORE", "Skins", "皮肤"),
    ("HOME_BEST", "Best: {0}", "最高分：{0}"),
    ("HOME_TAPTOSTART", "Tap to start", "点击开始"),
    # settings
    ("SETTINGS", "Settings", "设置"),
    ("SETTINGS_SOUND", "Sound", "音效"),
    ("SETTINGS_VIBRATION", "Vibration", "震动"),
    ("SETTINGS_NOADS", "Remove ads", "去除广告"),
    ("SETTINGS_RESTORE", "Restore purchases", "恢复购买"),
    ("SETTINGS_RATE", "Rate us", "给我们评分"),
    ("SETTINGS_PRIVACY", "Privacy", "隐私"),
    ("ON", "On", "开"),
    ("OFF", "Off", "关"),
    # pause
    ("PAUSE", "Paused", "暂停"),
    ("PAUSE_RESUME", "Resume", "继续"),
    ("PAUSE_RESTART", "Restart", "重新开始"),
    ("PAUSE_HOME", "Home", "主页"),
    ("PAUSE_LEVELMAP", "Levels", "关卡"),
    # in game
    ("GAME_BEST", "Best", "最高"),
    ("GAME_TIME", "Time", "时间"),
    ("GAME_GOAL", "Goal", "目标"),
    ("GAME_HINT", "Drag to aim, release to shoot", "拖动瞄准，松手发射"),
    ("NEWBEST", "New best!", "新纪录！"),
    # continue
    ("CONTINUE", "Continue?", "继续游戏？"),
    ("CONTINUE_VIDEO", "Watch a video", "观看视频"),
    ("CONTINUE_COINS", "Use coins", "使用金币"),
    ("CONTINUE_NOTHANKS", "No, thanks", "不用了"),
    # results
    ("GAMEOVER", "Game over", "游戏结束"),
    ("GAMEOVER_SCORE", "Score", "得分"),
    ("GAMEOVER_BEST", "Best", "最高分"),
    ("GAMEOVER_EARNED", "Coins earned", "本局金币"),
    ("GAMEOVER_DOUBLE", "Double coins", "金币翻倍"),
    ("GAMEOVER_SHARE", "Share", "分享"),
    ("GAMEOVER_RESTART", "Play again", "再玩一次"),
    ("GAMEOVER_NEXT", "Next level", "下一关"),
    ("GAMEOVER_HOME", "Home", "主页"),
    ("LEVEL_WIN", "Level complete!", "过关！"),
    ("LEVEL_LOSE", "Level failed", "挑战失败"),
    ("WATCHFORCOINS", "Free coins", "免费金币"),
    ("WATCHFORCOINS_TEXT", "Watch a video to get {0} coins", "观看视频获得{0}金币"),
    # resume offer and achievement
    ("POP_TITLE", "Welcome back!", "欢迎回来！"),
    ("POP_TEXT", "Continue your last game?", "继续上次的游戏吗？"),
    ("POP_CONTINUE", "Continue", "继续"),
    ("POP_NEWGAME", "New game", "新游戏"),
    ("ACHIEVE_CONTINUE", "Keep going", "继续前进"),
    # rating
    ("GRADE_TITLE", "Enjoying the game?", "喜欢这个游戏吗？"),
    ("GRADE_TEXT", "Tap a star to rate us", "点击星星为我们评分"),
    ("GRADE_SUBMIT", "Submit", "提交"),
    ("GRADE_LATER", "Not now", "以后再说"),
    # level map and dialogs
    ("LEVELSELECT", "Choose a level", "选择关卡"),
    ("LEVELSELECT_PAGE", "{0}/4", "{0}/4"),
    ("LEVEL_LOCKED", "Locked", "未解锁"),
    ("UNLOCK", "Unlock", "解锁"),
    ("HELP", "How to play", "玩法说明"),
    ("HELP_TEXT", "Shoot numbers into the columns.\\nEqual numbers that touch merge into one.\\nFinish the goal before the time runs out!", "把数字射入各列\\n相同的数字相碰就会合并\\n在时间结束前完成目标！"),
    ("MISSION_POSITION", "Put {0} on the marked cells", "把{0}放到标记的格子上"),
    ("MISSION_MERGE", "Make {0}", "合成{0}"),
    ("MISSION_EXIST", "Keep {0} on the board", "在棋盘上保留{0}"),
    ("HELP_POS", "Put the numbers shown on their marked cells", "把指定的数字放到标记的格子上"),
    ("HELP_MERGE", "Merge to make the number shown, as often as asked", "合成指定的数字，达到要求的次数"),
    ("HELP_EXIST", "Keep enough of the numbers shown on the board", "让棋盘上同时留有足够的指定数字"),
    ("MISSION_TAG_POS", "On the cells", "放到格子"),
    ("MISSION_TAG_MERGE", "Merges", "合成次数"),
    ("MISSION_TAG_EXIST", "On the board", "留在棋盘"),
    # tutorial and items
    ("COURSE_DRAG", "Drag and release to shoot", "拖动并松手发射"),
    ("COURSE_GOTIT", "Got it!", "知道了！"),
    ("COURSE_TIME", "Time left.\\nFinish before it runs out!", "剩余时间\\n在时间结束前完成！"),
    ("COURSE_HELP", "Forgot the goal?\\nTap here for help.", "忘记目标了？\\n点这里查看帮助"),
    ("ITEM_TIME", "+30s", "+30秒"),
    ("ITEM_STOP", "Stop", "暂停"),
    ("OK", "OK", "确定"),
    ("CLOSE", "Close", "关闭"),
    # skin store and coin shop
    ("STORE", "Skins", "皮肤商店"),
    ("STORE_BUY", "Buy", "购买"),
    ("STORE_USE", "Use", "使用"),
    ("STORE_INUSE", "In use", "使用中"),
    ("STORE_FREE", "Free", "免费"),
    ("STORE_VIDEO", "Free coins", "免费金币"),
    ("SKIN_DAY", "Daylight", "白昼"),
    ("SKIN_NIGHT", "Night", "夜晚"),
    ("SKIN_Crop", "Neon", "霓虹"),
    ("SKIN_Crystal", "Crystal", "水晶"),
    ("SKIN_Flat", "Flat", "扁平"),
    ("PURCHASE", "Coin shop", "金币商店"),
    ("PURCHASE_PACK", "{0} coins", "{0}金币"),
    ("PURCHASE_NOADS", "No ads", "去广告"),
    ("PURCHASE_THANKS", "Thank you for your purchase!", "感谢你的购买！"),
    ("PURCHASE_FAILED", "The purchase did not go through", "购买未完成"),
    # advert loading
    ("ADLOADING", "Loading video…", "视频加载中…"),
]

# one theme row per skin: text colours of the interface elements
FIELDS = ["Default", "HomeLevelBtn", "TotalMoney", "OverCurScore", "OverScore", "OverShare", "OverLevelBtn",
          "OverGetMoney", "GamingCurScore", "GamingScore", "GamingHitScore", "GamingHit", "PauseHead", "PauseText",
          "PauseScore", "PauseTry", "PauseContinue", "GradeText", "AchieveText", "Watch", "Tips", "PopContinue",
          "PopNew", "Continue", "LevelHead", "LevelPage", "LevelChoose", "WatchAdTip", "WatchAdFree", "WatchMoney",
          "LevelGoal", "LeveNeed", "Time", "BottonTex", "Failed", "StoreName", "StoreBut", "StoreVideo", "StoreNum"]

THEMES = {
    # key: (text, accent, on buttons, warning)
    "DAY": ("#3B2F5C", "#E2703A", "#FFFFFF", "#D6423A"),
    "NIGHT": ("#E8E6F5", "#FFC15E", "#1B1A2E", "#FF6B6B"),
    "Crop": ("#F2F7FF", "#39F3FF", "#0B0820", "#FF3DA5"),
    "Crystal": ("#21405E", "#4FB3E8", "#FFFFFF", "#E0576B"),
    "Flat": ("#2D3436", "#0984E3", "#FFFFFF", "#D63031"),
}
ACCENT = {"HomeLevelBtn", "OverShare", "OverLevelBtn", "OverGetMoney", "GamingHitScore", "GamingHit", "TotalMoney",
          "WatchMoney", "StoreNum", "LevelGoal", "LevelChoose", "PopContinue", "Continue"}
ON_BUTTON = {"PauseTry", "PauseContinue", "PopNew", "BottonTex", "StoreBut", "StoreVideo", "WatchAdFree"}
WARN = {"Failed", "Time"}


def main():
    keys = [k for k, _, _ in TEXTS]
    assert len(keys) == len(set(keys)), "a key is listed twice"
    rows = [{"Key": k, "En": en, "Zh": zh} for k, en, zh in TEXTS]
    with open(os.path.join(OUT, "LocalizationData0.json"), "w", encoding="utf-8") as f:
        f.write('{\n  "Data": [\n')
        f.write(",\n".join("    " + json.dumps(r, ensure_ascii=False) for r in rows))
        f.write("\n  ]\n}\n")

    theme_rows = []
    for key, (text, accent, on_button, warn) in THEMES.items():
        row = {"Key": key}
        for field in FIELDS:
            row[field] = accent if field in ACCENT else on_button if field in ON_BUTTON else warn if field in WARN else text
        theme_rows.append(row)
    with open(os.path.join(OUT, "ColorData.json"), "w", encoding="utf-8") as f:
        f.write('{\n  "Data": [\n')
        f.write(",\n".join("    " + json.dumps(r, ensure_ascii=False) for r in theme_rows))
        f.write("\n  ]\n}\n")


if __name__ == "__main__":
    main()
