package com.velmorant.qxi.common;

/** The SDK's callback interface, as the SDK declares it. */
public interface SdkCallback {
    void onLogin(int states, String errMsg, String user);
    void onSwitchAccount(int states, String errMsg, String user);
    void onLogout(int states);
    void onLimitNotify(String notice);
    void onVerifiedResult(boolean verified, int adult, int age);
    void onExit(int states, boolean isShow);
    void onRequestPermissionResult(int states, String granted);
    void onShareResult(int states, String message);
    void onNotificationResult(String message);
    void onDownloadResult(int states, int progress);
    String onGetLevel();
    String onGetCoin();
}
