package com.velmorant.qxi.common;

import java.util.Arrays;

import com.velmorant.engine.EnginePlayer;

/**
 * Stands in for the SDK's Java class in the tests: every static method the bridge calls, with the
 * SDK's parameter types, writes one line naming itself and its arguments; some answer through the
 * callback the way the SDK would.
 */
public class SdkClient {
    private static final StringBuilder calls = new StringBuilder();
    private static Object activity;
    private static SdkCallback callback;

    public SdkClient(Object activity, SdkCallback callback) {
        SdkClient.activity = activity;
        SdkClient.callback = callback;
    }

    /** The lines written since the last take, one per call. */
    public static String takeCalls() {
        String text = calls.toString();
        calls.setLength(0);
        return text;
    }

    public static boolean madeForPlayersActivity() {
        return activity != null && activity == EnginePlayer.currentActivity;
    }

    private static void record(String method, Object... args) {
        calls.append(method).append(Arrays.deepToString(args)).append('\n');
    }

    public static void setGameUserIdForGSP(String userId, String userName) { record("setGameUserIdForGSP", userId, userName); }
    public static void dc(String acType, String extra) { record("dc", acType, extra); }
    public static void saveCrashInfo(String msg, String stacktrace, String type) { record("saveCrashInfo", msg, stacktrace, type); }
    public static void saveLogInfo(String msg, String stacktrace, String type) { record("saveLogInfo", msg, stacktrace, type); }
    public static void switchAccount(String channelName) { record("switchAccount", channelName); }
    public static void submitRoleData(String userInfo) { record("submitRoleData", userInfo); }
    public static void reportAntiAddictExecute() { record("reportAntiAddictExecute"); }
    public static void share(String shareInfo) { record("share", shareInfo); }
    public static void requestPermissions(String[] permissions) { record("requestPermissions", (Object) permissions); }
    public static void openAppPermissionSetting() { record("openAppPermissionSetting"); }
    public static void gdprSetting() { record("gdprSetting"); }
    public static void setPushTopics(String[] topics) { record("setPushTopics", (Object) topics); }
    public static void showCommunity(String communityInfo) { record("showCommunity", communityInfo); }
    public static void openStoreReview() { record("openStoreReview"); }

    public static void login(String channelName) {
        record("login", channelName);
        callback.onLogin(1, "", "{\"channelUserName\":\"javaUser\",\"channelToken\":\"t\",\"headimgurl\":\"h\",\"qxiToken\":\"q\"}");
    }

    public static void logout() {
        record("logout");
        callback.onLogout(1);
    }

    public static void getVerifiedInfo() {
        record("getVerifiedInfo");
        callback.onVerifiedResult(true, 1, 20);
    }

    public static void exit() {
        record("exit");
        callback.onExit(1, true);
    }

    public static boolean hasPermissions(String[] permissions) {
        record("hasPermissions", (Object) permissions);
        return permissions.length > 0;
    }

    public static String getDcPlatform() {
        record("getDcPlatform");
        return "JavaDc";
    }

    public static String getDcCommonInfo() {
        record("getDcCommonInfo");
        return "{}";
    }

    public static void gameUpdate(boolean openStore, String appUrl) {
        record("gameUpdate", openStore, appUrl);
        callback.onDownloadResult(1, 100);
    }

    /** What the game answers when the SDK asks for the player's level, as the SDK sees it. */
    public static String askLevel() {
        String level = callback.onGetLevel();
        return level == null ? "<null>" : level;
    }

    public static void sendNotice(String notice) {
        callback.onLimitNotify(notice);
    }
}
