// Stand-in for the advertising controller's two class-wide codes until its branch is merged; delete on merge.
public partial class AdsController
{
    public static int adcounter;
    public static int Verify_coins_var;
}
